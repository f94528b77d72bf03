/*
 * Checks how the HTTP manager answers: on which thread, after how many tries, and with what error.
 * Nearly all requests go through one helper that starts the request, steps the rig's frames until
 * the callback has run and returns its arguments. Faults are armed on the server before the
 * request is sent, and the server's list of requests then shows how many tries were made. Retry
 * counts are set on the running manager, while the size cap and the timeout are set through the
 * rig's constructor.
 */
using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Tests.HotUpdate;

/// <summary>GET and POST through the HTTP manager against the loopback content server.</summary>
public sealed class HttpRequestTests
{
    /// <summary>
    /// The callback stores its arguments and its thread, and the loop ends once the arguments are
    /// there. As the test thread does the stepping, equal thread ids prove that the answer was
    /// delivered from a frame and not from a network thread. The -1 matches no managed thread.
    /// </summary>
    private static HttpCallBackArgs Send(DownloadRig rig, Action<Action<HttpCallBackArgs>> send)
    {
        HttpCallBackArgs? result = null;
        int thread = -1;
        send(args => { result = args; thread = Environment.CurrentManagedThreadId; });
        Assert.True(rig.StepUntil(() => result is not null), "no answer in time");
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        return result!;
    }

    /// <summary>
    /// The parts are joined as plain text, so the base address has to end in a slash.
    /// </summary>
    private static string Url(DownloadRig rig, string path) => rig.Server!.BaseUrl + "Android/" + path;

    [Fact]
    public void A_GET_delivers_the_body_on_the_main_thread_in_a_later_update()
    {
        using var rig = new DownloadRig();
        rig.Publish("version.txt", "1.2.3"u8.ToArray());
        bool inline = false;
        // This callback just sets a flag. Were it called inside Get, the flag would be true on the
        // next line; its real answer comes in a later frame and is ignored.
        GameEntry.Http.Get(Url(rig, "version.txt"), _ => inline = true);
        Assert.False(inline);

        var answer = Send(rig, cb => GameEntry.Http.Get(Url(rig, "version.txt"), cb));

        Assert.False(answer.HasError);
        Assert.Equal("1.2.3", answer.Value);
        Assert.Equal(200, answer.StatusCode);
    }

    [Fact]
    public void A_GET_is_retried_after_a_server_fault_and_a_POST_is_not()
    {
        using var rig = new DownloadRig();
        rig.Publish("version.txt", "v"u8.ToArray());
        // Counts the tries after the first: with two failures armed, the GET makes 1 + 2 = 3
        // requests and the last one succeeds.
        GameEntry.Http.Retry = 2;

        rig.Faults.FailNext(2);
        Assert.False(Send(rig, cb => GameEntry.Http.Get(Url(rig, "version.txt"), cb)).HasError);
        Assert.Equal(3, rig.Server!.Requests.Count);

        // A single fault is enough for the POST. Its 500 reaches the caller, and the total goes
        // from 3 to 4; a repeat would have made it 5 and hidden the error.
        rig.Faults.FailNext(1);
        var post = Send(rig, cb => GameEntry.Http.PostJson(Url(rig, "version.txt"), "{}", cb));
        Assert.True(post.HasError);
        Assert.Equal(500, post.StatusCode);
        Assert.Equal(4, rig.Server.Requests.Count);
    }

    [Fact]
    public void A_refused_request_is_not_retried()
    {
        using var rig = new DownloadRig();
        // Three retries are allowed, so the single request at the end is due to the 404 and not to
        // a lack of tries.
        GameEntry.Http.Retry = 3;
        var answer = Send(rig, cb => GameEntry.Http.Get(Url(rig, "missing.txt"), cb));
        Assert.Equal((true, 404), (answer.HasError, answer.StatusCode));
        Assert.Single(rig.Server!.Requests);
    }

    [Theory]
    [InlineData(304, false)]
    [InlineData(400, false)]
    [InlineData(403, false)]
    [InlineData(404, false)]
    [InlineData(410, false)]
    [InlineData(408, true)]
    [InlineData(429, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public void A_GET_is_retried_after_a_fault_that_may_pass_and_never_after_a_refusal(int status, bool retried)
    {
        using var rig = new DownloadRig();
        rig.Publish("version.txt", "v"u8.ToArray());
        GameEntry.Http.Retry = 2;
        rig.Faults.AnswerNext(1, status);

        var answer = Send(rig, cb => GameEntry.Http.Get(Url(rig, "version.txt"), cb));

        // The fault spoils the first request alone. A 503 therefore ends as (no error, 200, 2
        // requests), a 404 as (error, 404, 1 request). A 304 counts as an error here too.
        Assert.Equal(retried ? (false, 200, 2) : (true, status, 1), (answer.HasError, answer.StatusCode, rig.Server!.Requests.Count));
    }

    [Fact]
    public void An_answer_larger_than_the_cap_is_an_error()
    {
        using var rig = new DownloadRig(s => s.Http.MaxResponseBytes = 4096);
        // 5000 bytes against a cap of 4096: the answer is refused with a message that names the
        // cap.
        rig.Publish("big.bin", DownloadRig.Bytes(5000));
        var declared = Send(rig, cb => GameEntry.Http.Get(Url(rig, "big.bin"), cb));
        Assert.True(declared.HasError);
        Assert.Contains("larger than the 4096 bytes allowed", declared.Value, StringComparison.Ordinal);

        // Without a declared length the body is cut off at the cap all the same.
        rig.Faults.ExtraBytes = 1;
        Assert.True(Send(rig, cb => GameEntry.Http.Get(Url(rig, "big.bin"), cb)).HasError);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        using var rig = new DownloadRig(s => s.Http.TimeoutSeconds = 1);
        // With no retries the test waits for one timeout of a second and no more.
        GameEntry.Http.Retry = 0;
        rig.Faults.NeverAnswer = true;
        var answer = Send(rig, cb => GameEntry.Http.Get(Url(rig, "x"), cb));
        Assert.True(answer.HasError);
        Assert.Contains("no answer within 1 s", answer.Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void A_bad_address_is_answered_with_an_error(string url)
    {
        using var rig = new DownloadRig(startServer: false);
        // The bad address has to come back through the callback: an exception thrown by Get would
        // escape the helper and fail the test.
        var answer = Send(rig, cb => GameEntry.Http.Get(url, cb));
        Assert.True(answer.HasError);
        Assert.Contains(url, answer.Value, StringComparison.Ordinal);
    }
}
