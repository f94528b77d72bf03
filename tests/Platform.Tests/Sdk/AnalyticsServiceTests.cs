/*
 * Covers the analytics event log, the dependency check and the remote configuration that is set up
 * through the same AnalyticsSettings. Events are read back from the file on disk. Remote values go
 * through two stages: a fetch brings an answer in, and ActivateAsync makes it visible to GetValue.
 * The fetch tests use local files or loopback HTTP servers on free ports; a server runs on a
 * worker task while the test thread steps the host, because a fetch completes only when frames are
 * stepped.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using TestSupport;
using Xunit;

namespace Platform.Tests.Sdk;

public sealed class AnalyticsServiceTests
{
    [Fact]
    public void Events_are_json_lines_of_time_name_and_parameters_while_collection_is_on()
    {
        using var host = new TestHost();
        var analytics = SdkServices.Current.Analytics;
        // Collection is off until it is switched on, so this event is discarded, not queued: three
        // calls leave two lines.
        analytics.LogEvent("dropped", "p", "v");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("Ad_clicks", "Statistics", "Admob");
        // Widening 3.14f to a double gives 3.140000104904175. The exact comparison below checks
        // that the value is written without being rounded or cut back to float precision.
        analytics.LogEvent("level_up", new AnalyticsParameter("level", 3L), new AnalyticsParameter("hit_accuracy", (double)3.14f));

        string[] lines = File.ReadAllLines(Path.Combine(host.DataDirectory, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Ad_clicks", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("Admob", first.RootElement.GetProperty("parameters").GetProperty("Statistics").GetString());
        Assert.True(first.RootElement.GetProperty("time").TryGetDateTime(out _));
        // Parsing each line by itself shows that a line is a complete JSON document, with numbers
        // kept as numbers rather than strings.
        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("parameters");
        Assert.Equal(3, p.GetProperty("level").GetInt64());
        Assert.Equal(3.140000104904175, p.GetProperty("hit_accuracy").GetDouble());
    }

    // A full disk takes the first part of an event and refuses the rest: the file must not keep half a line.
    [SmallDiskFact]
    public void An_event_that_does_not_fit_on_the_disk_leaves_no_torn_line()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        using var host = new HeadlessHost(disk.Path);
        var analytics = SdkServices.Current.Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);
        // Written while there is room, so the events file exists and has its page before the disk
        // is filled.
        analytics.LogEvent("first", "p", "v");
        // Fill the disk but for what is left of the events file's last page.
        try
        {
            using var filler = new FileStream(disk.File("filler"), FileMode.Create);
            var block = new byte[1024];
            // The flush pushes each block out of the stream's buffer, so the full disk is met
            // here. The IOException is the loop's only way out and is expected.
            while (true) { filler.Write(block); filler.Flush(); }
        }
        catch (IOException) { }

        // 8000 characters are meant to outgrow the space left in the events file, so this write
        // can only succeed in part.
        analytics.LogEvent("big", "p", new string('x', 8000));
        // Would be appended to the stump of the big event if one were left, and the joined line
        // would not parse. Whether this event itself fits is not asserted.
        analytics.LogEvent("small", "p", "v");

        var lines = File.ReadAllText(analytics.EventsPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // Each non-empty piece must parse, including a last one without a newline, so a fragment
        // anywhere in the file fails the test.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.DoesNotContain(lines, l => l.Contains("\"big\""));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void Dependency_check_reports_the_configured_status_on_the_main_thread(DependencyStatus status)
    {
        using var host = new TestHost();
        var services = SdkServices.Current;
        services.Analytics.Configure(new AnalyticsSettings { DependencyStatus = status });
        DependencyStatus? seen = null;
        // No managed thread has the id -1, so the thread check below cannot pass unless the
        // continuation ran.
        int thread = -1;
        services.Analytics.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t =>
        {
            // A failed check leaves it unseen, so the test fails on its bound.
            if (t.IsCompletedSuccessfully) seen = t.ResultOr(DependencyStatus.UnavailableOther);
            thread = Environment.CurrentManagedThreadId;
        });
        // The frames are stepped on the test's own thread, which is therefore the main thread the
        // continuation has to come back to.
        Assert.True(host.StepUntilWithWorkers(() => seen is not null));
        Assert.Equal(status, seen);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData("../etc/events.jsonl")]
    [InlineData("")]
    public void Events_file_must_be_a_plain_name(string name)
    {
        using var host = new TestHost();
        // The file lives in the data directory, so a name with a path in it, or an empty one, is
        // rejected when the settings are applied.
        Assert.Throws<ArgumentException>(() => SdkServices.Current.Analytics.Configure(new AnalyticsSettings { EventsFileName = name }));
    }

    // Refused when the settings are read, naming the key: none of these could ever fetch or write.
    [Theory]
    [InlineData("EventsFileName", "logs/events.jsonl")]
    [InlineData("EventsFileName", "..")]
    [InlineData("RemoteConfigSource", "http://")]
    [InlineData("RemoteConfigSource", "http://127.0.0.1:99999/config")]
    [InlineData("RemoteConfigSource", "http://192.0.2.1/config")]
    [InlineData("FetchTimeoutSeconds", "1e12")]
    [InlineData("FetchTimeoutSeconds", "0")]
    [InlineData("FetchTimeoutSeconds", "NaN")]
    [InlineData("ThrottleSeconds", "-1")]
    [InlineData("FetchWindowSeconds", "Infinity")]
    [InlineData("MaxResponseBytes", "0")]
    public void Settings_that_could_never_work_are_refused_with_the_key_and_the_reason(string key, string value)
    {
        using var host = new TestHost();
        // The numeric keys need a float, and "NaN", "Infinity" and "1e12" all parse as one. Text
        // values fall back to 0, which their cases never use. The invariant culture keeps the
        // result independent of the machine's locale.
        float number = float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out float f) ? f : 0f;
        var settings = key switch
        {
            "EventsFileName" => new AnalyticsSettings { EventsFileName = value },
            "RemoteConfigSource" => new AnalyticsSettings { RemoteConfigSource = value },
            "FetchTimeoutSeconds" => new AnalyticsSettings { FetchTimeoutSeconds = number },
            "ThrottleSeconds" => new AnalyticsSettings { ThrottleSeconds = number },
            "FetchWindowSeconds" => new AnalyticsSettings { FetchWindowSeconds = number },
            _ => new AnalyticsSettings { MaxResponseBytes = (int)number },
        };
        var e = Assert.Throws<ArgumentException>(() => SdkServices.Current.Analytics.Configure(settings));
        // The message must carry the full key, for example "Analytics.ThrottleSeconds", so that
        // the user can find the setting to change.
        Assert.Contains("Analytics." + key, e.Message);
    }

    // Past the settings check (a caller inside the platform): the fetch still ends, as a failure.
    [Theory]
    [InlineData("http://", 1f)]
    [InlineData("http://127.0.0.1:99999/", 1f)]
    [InlineData("http://127.0.0.1:1/", 1e12f)]
    public void A_fetch_always_ends_even_with_settings_that_were_never_checked(string source, float timeout)
    {
        using var host = new TestHost();
        var config = SdkServices.Current.RemoteConfig;
        // Configures the remote config service directly instead of through Analytics, whose
        // Configure is where such settings are refused.
        config.Configure(new AnalyticsSettings { RemoteConfigSource = source, FetchTimeoutSeconds = timeout });

        // The bad values must surface through the task and not as an exception from this call.
        // Port 99999 is above the maximum of 65535, and 1e12 seconds is more than a TimeSpan can
        // hold, which ends at about 9.2e11.
        var task = config.FetchAsync(TimeSpan.Zero);

        Assert.True(host.StepUntilWithWorkers(() => task.IsCompleted), "the fetch never ended");
        Assert.Equal(TaskStatus.Faulted, task.Status);
        // The failure is recorded in Info as well, for callers that look there instead of at the
        // task.
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task A_redirect_is_not_followed()
    {
        using var host = new TestHost();
        using var target = new HttpListener();
        int targetPort = FreePort();
        target.Prefixes.Add($"http://127.0.0.1:{targetPort}/");
        target.Start();
        // Starts listening for a request to the redirect target. The task is left pending on
        // purpose, and it must still be pending at the end.
        var targetHit = target.GetContextAsync();
        using var server = new HttpListener();
        // Asked for once the target is listening, so its port is taken and the two servers get
        // different ones.
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Runs on a worker because Fetch below keeps the test thread busy stepping frames; serving
        // from that thread would never get a turn.
        var serve = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = $"http://127.0.0.1:{targetPort}/elsewhere";
            ctx.Response.Close();
        });
        var config = Configure($"http://127.0.0.1:{port}/config");

        var fetch = Fetch(host, config);

        Assert.Equal(TaskStatus.Faulted, fetch.Status);
        // Task.Exception is an AggregateException, so the fetch's own error is its inner one.
        Assert.Contains("redirect", fetch.Exception!.InnerException!.Message);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
        // Checked after the first server has finished answering and the fetch has failed, when a
        // followed redirect would already have reached the target.
        Assert.False(targetHit.IsCompleted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_larger_than_the_limit_fails_the_fetch(bool declaredLength)
    {
        using var host = new TestHost();
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serve = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            // The body is 4016 bytes, the 4000 filler characters and 16 of JSON around them, well
            // above the limit of 1024 set below. It is valid JSON, so size is the only ground for
            // refusing it.
            byte[] body = System.Text.Encoding.UTF8.GetBytes("{\"Ad_config\":\"" + new string('x', 4000) + "\"}");
            // A declared length reveals the excess in the headers. A chunked answer carries no
            // total, so the excess shows only as the body is read. Both have to fail the fetch.
            if (declaredLength) ctx.Response.ContentLength64 = body.Length;
            else ctx.Response.SendChunked = true;
            try { await ctx.Response.OutputStream.WriteAsync(body); ctx.Response.Close(); }
            catch (HttpListenerException) { }   // the client may hang up first
        });
        SdkServices.Current.Analytics.Configure(new AnalyticsSettings
        {
            RemoteConfigSource = $"http://127.0.0.1:{port}/config", FetchTimeoutSeconds = 5, MaxResponseBytes = 1024,
        });
        var config = SdkServices.Current.RemoteConfig;

        var fetch = Fetch(host, config);

        Assert.Equal(TaskStatus.Faulted, fetch.Status);
        // The error names the limit that was exceeded.
        Assert.Contains("1024", fetch.Exception!.InnerException!.Message);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task File_fetch_becomes_active_only_after_activation()
    {
        using var host = new TestHost();
        string file = Path.Combine(host.DataDirectory, "remote.json");
        File.WriteAllText(file, """{ "Ad_config": "Admob|Facebook", "n": 3 }""");
        var config = Configure(file);
        // Sets an empty default for the key that the file also defines, so the stage a value comes
        // from can be told by its source as well as its text.
        await config.SetDefaultsAsync(new Dictionary<string, object> { ["Ad_config"] = "" });
        Assert.Equal(new RemoteConfigValue("", RemoteValueSource.Default), config.GetValue("Ad_config"));

        Assert.Equal(TaskStatus.RanToCompletion, Fetch(host, config).Status);
        // The fetch has succeeded, yet readers still see the default: new values must not appear
        // in the middle of a run before the caller activates them.
        Assert.Equal("", config.GetValue("Ad_config").StringValue);
        Assert.True(await config.ActivateAsync());
        Assert.Equal(new RemoteConfigValue("Admob|Facebook", RemoteValueSource.Remote), config.GetValue("Ad_config"));
        // The file holds the number 3, not a string; it is readable as text all the same.
        Assert.Equal("3", config.GetValue("n").StringValue);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Http_fetch_reads_a_loopback_server()
    {
        using var host = new TestHost();
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serve = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            byte[] body = """{"Ad_config":"Admob"}"""u8.ToArray();
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        var config = Configure($"http://127.0.0.1:{port}/config");

        // Fetch steps frames until the task is complete, so the status can be read directly.
        // Activation follows, since a fetched value is not visible before it.
        Assert.Equal(TaskStatus.RanToCompletion, Fetch(host, config).Status);
        await config.ActivateAsync();
        Assert.Equal("Admob", config.GetValue("Ad_config").StringValue);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task An_older_answer_never_replaces_a_newer_one()
    {
        using var host = new TestHost();
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // The two semaphores fix the order: one tells the test that the first request has arrived,
        // the other holds back its answer until the second fetch is over.
        using var firstArrived = new SemaphoreSlim(0);
        using var releaseFirst = new SemaphoreSlim(0);
        var serve = Task.Run(async () =>
        {
            var first = await server.GetContextAsync();
            firstArrived.Release();
            var second = await server.GetContextAsync();
            // The second request is answered while the first still waits, so the answers arrive in
            // the opposite order to the requests.
            await Answer(second, "new");
            await releaseFirst.WaitAsync(TimeSpan.FromSeconds(5));
            await Answer(first, "old");
        });
        var config = Configure($"http://127.0.0.1:{port}/config");

        var older = config.FetchAsync(TimeSpan.Zero);
        // Without this wait the second fetch could reach the server first, and the "old" and "new"
        // answers would change places.
        Assert.True(await firstArrived.WaitAsync(TimeSpan.FromSeconds(5)));
        var newer = config.FetchAsync(TimeSpan.Zero);
        Assert.True(host.StepUntilWithWorkers(() => newer.IsCompleted));
        releaseFirst.Release();
        // The older fetch only has to end, whether it succeeds or not. What matters is that its
        // late answer does not overwrite the newer one before activation.
        Assert.True(host.StepUntilWithWorkers(() => older.IsCompleted));
        await config.ActivateAsync();

        Assert.Equal("new", config.GetValue("Ad_config").StringValue);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Sends a one-key configuration and closes the response, which completes it for the client.
    /// The value goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static async Task Answer(HttpListenerContext context, string value)
    {
        // With two dollar signs a single brace is literal and a double one interpolates, so "new"
        // gives {"Ad_config":"new"}.
        byte[] body = System.Text.Encoding.UTF8.GetBytes($$"""{"Ad_config":"{{value}}"}""");
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    /// <summary>
    /// Three ways to fail: a server that cannot be reached, a file that does not exist, and a file
    /// whose JSON is an array where an object of keys is needed. The last row is the file's
    /// content, not a path, and is written to bad.json first.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/config")]
    [InlineData("missing.json")]
    [InlineData("[1,2]")]
    public async Task Failed_fetch_keeps_the_active_values(string source)
    {
        using var host = new TestHost();
        string good = Path.Combine(host.DataDirectory, "good.json");
        File.WriteAllText(good, """{ "Ad_config": "Admob" }""");
        string bad = source == "[1,2]" ? Path.Combine(host.DataDirectory, "bad.json") : source;
        if (source == "[1,2]") File.WriteAllText(bad, source);
        var config = Configure(good);
        // Fetches and activates a good configuration, so that there are active values for the
        // failure to threaten.
        _ = Fetch(host, config);
        await config.ActivateAsync();

        // Points the same service at the bad source. Changing the settings must not drop the
        // values already active.
        SdkServices.Current.Analytics.Configure(new AnalyticsSettings { RemoteConfigSource = bad });
        var failed = Fetch(host, config);

        Assert.Equal(TaskStatus.Faulted, failed.Status);
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        // False means there was nothing new to activate: the failed fetch left no pending values
        // behind.
        Assert.False(await config.ActivateAsync());
        Assert.Equal("Admob", config.GetValue("Ad_config").StringValue);
    }

    [Fact]
    public void Fetches_over_the_limit_are_throttled_until_the_end_time()
    {
        using var host = new TestHost();
        string file = Path.Combine(host.DataDirectory, "remote.json");
        File.WriteAllText(file, """{ "Ad_config": "Admob" }""");
        // Two fetches are allowed, so the third is the first to be refused. The source is a good
        // file, which leaves the limit as the only reason for a failure.
        SdkServices.Current.Analytics.Configure(new AnalyticsSettings { RemoteConfigSource = file, FetchLimit = 2, ThrottleSeconds = 30 });
        var config = SdkServices.Current.RemoteConfig;

        Assert.Equal(TaskStatus.RanToCompletion, Fetch(host, config).Status);
        Assert.Equal(TaskStatus.RanToCompletion, Fetch(host, config).Status);
        var throttled = Fetch(host, config);

        Assert.Equal(TaskStatus.Faulted, throttled.Status);
        // The reason tells throttling apart from the general Error of a broken source, so a caller
        // can know to wait.
        Assert.Equal(FetchFailureReason.Throttled, ((RemoteConfigFetchException)throttled.Exception!.InnerException!).Reason);
        // The end time lies 30 seconds after the throttling began; asking for more than 20 leaves
        // 10 seconds of slack for a slow machine.
        Assert.True(config.Info.ThrottledEndTime > DateTime.UtcNow.AddSeconds(20));
    }

    /// <summary>
    /// Applies the settings through Analytics, which passes them on to the remote config service
    /// returned here. The timeout of one second keeps a fetch without an answer from holding up the
    /// test.
    /// </summary>
    private static RemoteConfigService Configure(string source)
    {
        SdkServices.Current.Analytics.Configure(new AnalyticsSettings { RemoteConfigSource = source, FetchTimeoutSeconds = 1 });
        return SdkServices.Current.RemoteConfig;
    }

    // Fetches finish on a worker and are applied from the player loop: step frames while real time passes.
    private static Task Fetch(TestHost host, RemoteConfigService config)
    {
        var task = config.FetchAsync(TimeSpan.Zero);
        // Fails the test if the task does not end within the host's bound. The task is returned
        // without being awaited, since awaiting a faulted one would throw and callers want to
        // inspect its status and exception.
        Assert.True(host.StepUntilWithWorkers(() => task.IsCompleted));
        return task;
    }


    /// <summary>
    /// HttpListener needs an explicit port in its prefix, so the system is asked for one: binding
    /// to port 0 makes it choose a free port, which is read back before the listener stops. Nothing
    /// reserves the port after that, so callers should start their server straight away.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
