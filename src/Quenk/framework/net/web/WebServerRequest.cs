using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenk.Encryption;

namespace Quenk.Network.Web;

/// <summary>
/// One HTTP request through an <see cref="IWebClient"/>: posts JSON (encrypted when an
/// <see cref="Encryptor"/> is set) in the form field "data", decrypts the answer, picks one value out of
/// it by a JSON path and reports the outcome. Every request ends with exactly one <see cref="OnExit"/>.
/// </summary>
public sealed class WebServerRequest
{
    /// <summary>The form field that carries the posted JSON.</summary>
    public const string DATA_FIELD = "data";

    private IWebClient? _webClient;
    private string _url = string.Empty;
    private string? _resultPath;
    private Dictionary<string, string>? _postData;
    private string? _answerText;
    private bool _isSent;

    public WebServerRequest(IWebClient webClient)
    {
        _webClient = webClient ?? throw new ArgumentNullException(nameof(webClient));
    }

    /// <summary>Called with the error text of a failure.</summary>
    public Action<string>? ErrorHandler { get; set; }

    /// <summary>Called with the selected value as text (null when no result path is set).</summary>
    public Action<string?>? OnComplete { get; set; }

    /// <summary>Called after the error of a failure has been reported.</summary>
    public Action? OnFail { get; set; }

    /// <summary>Called once when the request has ended, after success or failure.</summary>
    public Action? OnExit { get; set; }

    /// <summary>When set, posted data is encrypted and the answer decrypted with it.</summary>
    public IEncryptor? Encryptor { get; set; }

    /// <summary>The text of the last answer (decrypted when an encryptor is set).</summary>
    public string? AnswerText => _answerText;

    /// <summary>Sends a GET request to <paramref name="url"/>.</summary>
    public void SendGet(string url, string? resultPath)
    {
        if (!Prepare(url, resultPath))
        {
            return;
        }

        try
        {
            _webClient!.Get(url, OnAnswer);
        }
        catch (Exception ex)
        {
            End(ex.Message, 0, null);
        }
    }

    /// <summary>Posts <paramref name="data"/> as JSON in the form field "data".</summary>
    public void SendPost<T>(string url, T data, string? resultPath)
    {
        if (!Prepare(url, resultPath))
        {
            return;
        }

        try
        {
            string json = JsonConvert.SerializeObject(data);
            if (Encryptor != null)
            {
                json = Encryptor.Encrypt(json);
            }

            _postData = new Dictionary<string, string> { [DATA_FIELD] = json };
            _webClient!.PostForm(url, _postData, OnAnswer);
        }
        catch (Exception ex)
        {
            End(ex.Message, 0, null);
        }
    }

    private bool Prepare(string url, string? resultPath)
    {
        // The client is dropped when a request ends; a second send would have nothing to go through.
        if (_isSent)
        {
            Log.Error("WebServerRequest is sent already; make a new one for " + Address(url));
            return false;
        }

        _isSent = true;
        _url = url ?? string.Empty;
        _resultPath = resultPath;
        return true;
    }

    private void OnAnswer(WebAnswer answer)
    {
        if (answer.IsError || answer.Data == null || answer.Data.Length == 0)
        {
            End(answer.Error ?? "Response is NULL", answer.StatusCode, answer.StatusText);
            return;
        }

        string? selected = null;
        if (!string.IsNullOrEmpty(_resultPath) && OnComplete != null)
        {
            try
            {
                _answerText = Encoding.UTF8.GetString(answer.Data);
                if (Encryptor != null)
                {
                    _answerText = Encryptor.Decrypt(_answerText);
                }

                JToken? token = JObject.Parse(_answerText).SelectToken(_resultPath);
                if (token == null)
                {
                    End("No value at result path '" + _resultPath + "'", answer.StatusCode, answer.StatusText);
                    return;
                }

                selected = token.Type == JTokenType.String ? (string?)token : token.ToString(Formatting.None);
            }
            catch (Exception ex)
            {
                End(Describe(ex), answer.StatusCode, answer.StatusText);
                return;
            }
        }

        try
        {
            OnComplete?.Invoke(selected);
        }
        finally
        {
            Exit();
        }
    }

    private void End(string reason, int statusCode, string? statusText)
    {
        try
        {
            ReportError(reason, new WebAnswer(null, reason, statusCode, statusText).Status);
            OnFail?.Invoke();
        }
        finally
        {
            Exit();
        }
    }

    private void ReportError(string reason, string status)
    {
        // Bodies stay out of the line: posted data and answers may carry account keys or tokens.
        string text = string.Format(
            CultureInfo.InvariantCulture,
            "WebServerRequest ERROR:\n reason = {0}\nrequest url = {1}\nstatus = {2}",
            reason,
            Address(_url),
            status);
        Log.Error(text);
        ErrorHandler?.Invoke(text);
    }

    private void Exit()
    {
        _webClient = null;
        OnExit?.Invoke();
    }

    /// <summary>The URL without its query, which may carry keys.</summary>
    private static string Address(string url)
    {
        int query = url.IndexOfAny(['?', '#']);
        return query < 0 ? url : url[..query];
    }

    /// <summary>A parse failure's reason without the text it quotes from the answer.</summary>
    private static string Describe(Exception ex) => ex switch
    {
        JsonReaderException json => "Answer is not a JSON object (" + json.GetType().Name + " at line "
            + json.LineNumber.ToString(CultureInfo.InvariantCulture) + ", position "
            + json.LinePosition.ToString(CultureInfo.InvariantCulture) + ")",
        FormatException => "Answer is not encrypted text (" + ex.GetType().Name + ")",
        _ => ex.GetType().Name + ": " + ex.Message,
    };
}
