/*
 * Exercises web requests end to end: a headless host runs frames while a local server answers over
 * real HTTP and records what it received. A request is sent first and finishes only as frames are
 * run, so most tests send, pump the host until the request is done, then check both the client's
 * result and the server's record. Failures are covered too: a refused login, a closed port, a
 * timeout and an address rejected at sending. Each test creates its own host, and its own server
 * where it needs one, so nothing carries over between them.
 */
using Lodgora.Engine;
using Lodgora.Tests.GameMaster;

namespace Lodgora.Tests.Engine;

public class WebRequestTests
{
    /// <summary>
    /// Field order matters here: the form post test expects these three keys first, in this order,
    /// with its own field fourth.
    /// </summary>
    private static WebForm Common(LocalServer s)
    {
        var form = new WebForm();
        form.AddField("clientApiVersion", "1.2");
        form.AddField("secretKey", s.Server.Credentials.SecretKey);
        form.AddField("gameId", s.Server.Credentials.GameId);
        return form;
    }

    /// <summary>
    /// Handlers for completion must be attached before this call, since the request has already
    /// finished when it returns. A request still pending when the limit of 30 is reached fails the
    /// test here.
    /// </summary>
    private static WebRequest SendAndWait(HeadlessHost host, WebRequest r)
    {
        r.Send();
        Assert.True(host.RunUntil(() => r.IsDone, 30));
        return r;
    }

    [Fact]
    public async Task A_form_post_goes_out_in_order_as_utf8_with_a_length_and_no_continue_and_ends_on_the_main_thread()
    {
        await using var s = LocalServer.Start();
        using var host = new HeadlessHost();
        var form = Common(s);
        form.AddField("notificationId", "Grüße & co=1");
        var r = WebRequest.Post(s.Server.BaseUrl + "/tracker/cancelNotification", form);
        r.Timeout = 10;
        // No managed thread has the id -1, so a handler that never runs also fails the thread
        // check below.
        int completedOn = -1;
        r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        SendAndWait(host, r);

        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Contains("\"ServerReturnCode\":0", r.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var seen = Assert.Single(s.Server.Received);
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "notificationId"], seen.Fields.Select(f => f.Key));
        // The value holds "&" and "=", which would split it into extra fields if they were sent
        // unescaped.
        Assert.Equal("Grüße & co=1", seen.Fields[3].Value);
        Assert.Equal(form.Encode().Length, seen.ContentLength);
        // No Expect header means no wait for a 100 Continue, and no Transfer-Encoding means the
        // body is not chunked.
        Assert.Null(seen.Expect);
        Assert.Null(seen.TransferEncoding);
        Assert.Equal(["Grüße & co=1"], s.Server.Store.GetCancelledNotifications());
    }

    [Fact]
    public async Task A_get_carries_its_headers_and_a_refusal_keeps_its_code_and_body()
    {
        await using var s = LocalServer.Start();
        using var host = new HeadlessHost();
        var get = WebRequest.Get(s.Server.BaseUrl + "/getServerTime");
        get.SetRequestHeader("Content-Type", "application/json");
        SendAndWait(host, get);
        Assert.Equal(200, get.ResponseCode);
        Assert.Contains("\"timestamp\":\"", get.Text);
        Assert.Equal("application/json", s.Server.Received[0].ContentType);

        var wrong = new WebForm();
        wrong.AddField("clientApiVersion", "1.2");
        wrong.AddField("secretKey", "not-the-secret");
        var refused = SendAndWait(host, WebRequest.Post(s.Server.BaseUrl + "/tracker/initialize", wrong));
        Assert.Equal(401, refused.ResponseCode);
        // A refusal is still a full HTTP answer, so code and body survive beside the error, unlike
        // the closed port, which leaves code 0 and no text.
        Assert.Equal(WebRequestResult.ProtocolError, refused.Result);
        Assert.NotNull(refused.Error);
        Assert.Contains("\"ServerReturnCode\":2", refused.Text);
    }

    [Fact]
    public void A_closed_port_is_a_transport_failure_with_code_0()
    {
        using var host = new HeadlessHost();
        var r = SendAndWait(host, WebRequest.Get($"http://127.0.0.1:{LocalServer.ClosedPort()}/getServerTime"));
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Null(r.Text);
    }

    [Fact]
    public async Task A_slow_answer_times_out_after_the_requests_own_seconds_of_frame_time()
    {
        await using var s = LocalServer.Start();
        using var host = new HeadlessHost();
        host.World.WebRequests.SettleSeconds = 0.2;
        // The answer is held back far longer than the 5-second timeout, so the timeout comes
        // first.
        s.Server.Faults.DelayMs = 20_000;
        var r = WebRequest.Get(s.Server.BaseUrl + "/getServerTime");
        r.Timeout = 5;
        r.Send();
        // The two runs bracket the limit: 4.9 is still under 5, and 4.9 + 0.2 = 5.1 is past it.
        host.RunSeconds(4.9);
        Assert.False(r.IsDone);
        host.RunSeconds(0.2);
        Assert.True(r.IsDone);
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal("Request timeout", r.Error);
    }

    [Theory]
    [InlineData("http://10.0.0.1/tracker/initialize")]
    [InlineData("http://example.invalid/getServerTime")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public void Plain_http_to_anything_but_loopback_is_refused_before_it_is_sent(string url)
    {
        using var host = new HeadlessHost();
        bool completed = false;
        var r = WebRequest.Get(url);
        r.Completed += _ => completed = true;
        r.Send();
        // No frame has run since sending, so the refusal must complete the request, handler
        // included, within the send call itself.
        Assert.True(r.IsDone);
        Assert.True(completed);
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal(0, host.World.WebRequests.Count);
    }

    [Fact]
    public async Task An_awaited_request_continues_on_the_main_thread_inside_a_frame()
    {
        await using var s = LocalServer.Start();
        using var host = new HeadlessHost();
        int thread = -1;
        bool inFrame = false;
        async Task Fetch()
        {
            var r = WebRequest.Get(s.Server.BaseUrl + "/getServerTime");
            r.Send();
            await r.Completion;
            thread = Environment.CurrentManagedThreadId;
            inFrame = host.World.Time.InFrame;
        }
        // Runs on this thread up to the await, so the request is already sent before the first
        // frame is pumped. If the fetch throws, the task still completes, but the thread id stays
        // -1 and the check fails.
        var task = Fetch();
        Assert.True(host.RunUntil(() => task.IsCompleted, 30));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(inFrame);
    }
}
