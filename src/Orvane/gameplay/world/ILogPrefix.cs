namespace Orvane.General;

/// <summary>Gives the text that starts every log line of one match ("[Room:{0}]" with the room id).</summary>
public interface ILogPrefix
{
    string GetLogPrefix();
}
