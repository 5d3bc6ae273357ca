namespace Orvane.Config.MapTool;

/// <summary>
/// The map author's check: reads a map file as the programs do and prints every problem with where it is.
/// Exit code 0 when the file is sound, 1 when it has problems, 2 when it cannot be read.
/// </summary>
public static class MapCheckCommand
{
    public const int SOUND = 0;
    public const int HAS_PROBLEMS = 1;
    public const int UNREADABLE = 2;

    public static int Run(string[] args, TextWriter output)
    {
        string path = args.Length > 0 ? args[0] : MapConfigStorage.FILE_PATH;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine(path + ": cannot read: " + ex.Message);
            return UNREADABLE;
        }

        var store = new MapConfigStorage();
        IReadOnlyList<MapProblem> problems = MapChecker.CheckText(text, store.SerializerSettings, out var maps);
        if (problems.Count == 0)
        {
            output.WriteLine(path + ": sound; maps " + string.Join(", ", maps!.Data.Keys));
            return SOUND;
        }

        foreach (MapProblem problem in problems)
        {
            output.WriteLine(path + ": " + problem);
        }

        output.WriteLine(path + ": " + problems.Count + (problems.Count == 1 ? " problem" : " problems"));
        return HAS_PROBLEMS;
    }
}
