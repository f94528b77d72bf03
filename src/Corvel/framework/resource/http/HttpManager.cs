using System.Text;
using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// The HTTP slot: the account-server addresses and the retry settings, and GET and POST requests whose
/// results reach their callers on the main thread, in the frame update after the request ended.
/// </summary>
public sealed class HttpManager : ManagerBase
{
    private readonly LinkedList<HttpRoutine> m_Running = new();
    private CancellationTokenSource m_Cancel = new();
    private string m_WebAccountUrl = "";
    private string m_TestWebAccountUrl = "";
    private bool m_IsTest;

    public HttpManager()
    {
        // Redirects are not followed: a hop could lead away from the service the address was checked for.
        // Each request carries its own timeout, so the client's own is only a backstop.
        Client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = System.Net.DecompressionMethods.None })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The client shared by requests and downloads.</summary>
    public HttpClient Client { get; }

    public int Retry { get; set; }
    /// <summary>Seconds between the retries of a request.</summary>
    public int RetryInterval { get; set; }
    public HttpSettings Settings { get; private set; } = new();

    /// <summary>The account server of the current mode (the test server when the test switch is on).</summary>
    public string RealWebAccountUrl => m_IsTest ? m_TestWebAccountUrl : m_WebAccountUrl;

    /// <summary>Requests sent and not yet delivered.</summary>
    public int RunningCount => m_Running.Count;

    /// <summary>Whether a request has ended and waits for the next update to be delivered.</summary>
    public bool AnyRequestEnded
    {
        get
        {
            foreach (var routine in m_Running)
                if (routine.IsDone) return true;
            return false;
        }
    }

    public override void Init()
    {
        var settings = GameEntry.ParamsSettings;
        m_WebAccountUrl = settings.WebAccountUrl;
        m_TestWebAccountUrl = settings.TestWebAccountUrl;
        m_IsTest = settings.IsTest;
        Settings = settings.Http;
        Retry = settings.GetGradeParamData("Http_Retry", GameEntry.CurrDeviceGrade);
        RetryInterval = settings.GetGradeParamData("Http_RetryInterval", GameEntry.CurrDeviceGrade);
    }

    /// <summary>GET <paramref name="url"/>; retried <see cref="Retry"/> times, <see cref="RetryInterval"/> s apart.</summary>
    public void Get(string url, Action<HttpCallBackArgs>? callback) => Send(HttpMethod.Get, url, null, "", callback);

    /// <summary>POST a JSON text; never retried, since the server may have acted on a request whose answer was lost.</summary>
    public void PostJson(string url, string json, Action<HttpCallBackArgs>? callback) =>
        Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(json), "application/json", callback);

    /// <summary>Sends a request; a malformed address is answered with an error at the next update, like any failure.</summary>
    public void Send(HttpMethod method, string url, byte[]? body, string contentType, Action<HttpCallBackArgs>? callback,
        int? retry = null, TimeSpan? timeout = null, int? maxResponseBytes = null, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        var routine = GameEntry.Pool.DequeueClassObject<HttpRoutine>();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            routine.StartFailed($"\"{url}\" is not an http or https address", callback);
        }
        else
        {
            var plan = new HttpRequestPlan(method, uri, body, contentType, Math.Max(0, retry ?? Retry), TimeSpan.FromSeconds(Math.Max(0, RetryInterval)),
                timeout ?? TimeSpan.FromSeconds(Settings.TimeoutSeconds), maxResponseBytes ?? Settings.MaxResponseBytes, headers);
            routine.Start(Client, plan, callback, m_Cancel.Token);
        }
        m_Running.AddLast(routine);
    }

    public void OnUpdate()
    {
        for (var node = m_Running.First; node is not null;)
        {
            var next = node.Next;
            var routine = node.Value;
            if (routine.IsBusy)
            {
                // Taken out before the callback, which may send the next request.
                if (routine.IsDone)
                {
                    m_Running.Remove(node);
                    routine.Poll();
                    GameEntry.Pool.EnqueueClassObject(routine);
                }
            }
            node = next;
        }
    }

    /// <summary>Cancels every request; their callbacks are not called any more.</summary>
    public override void Dispose()
    {
        m_Cancel.Cancel();
        m_Cancel.Dispose();
        m_Cancel = new CancellationTokenSource();
        foreach (var routine in m_Running) routine.Reset();
        m_Running.Clear();
        Client.Dispose();
    }
}
