/*
 * Checks what HttpManager.DoPost sends, returns, logs and hands to its callback, over real HTTP on
 * this machine. A test starts Answer in the background to serve one request, starts the post, and
 * lets Finish step the sandbox's frames until the post has ended. The refused connection is the
 * exception, as nothing may listen there.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.app;

/// <summary>Posts against a listener on the loopback address that the test starts and stops.</summary>
[Collection(ProcessWide.Name)]
public sealed class HttpManagerTests : IDisposable
{
    /// <summary>
    /// Limits a single wait in Finish; when it runs out, a frame is stepped and the loop looks
    /// again.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ServicesSandbox _s = new();
    private readonly HttpListener _listener = new();
    private readonly string _url;

    public HttpManagerTests()
    {
        _url = $"http://127.0.0.1:{FreePort()}/report/";
        _listener.Prefixes.Add(_url);
        _listener.Start();
    }

    public void Dispose()
    {
        _listener.Close();
        _s.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The probe is stopped before the number is
    /// returned, so that the listener can bind to it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Reads the whole request before it answers, and returns what it received for the test to
    /// await.
    /// </summary>
    private Task<(string ContentType, string Body)> Answer(int status, string body) => Task.Run(async () =>
    {
        var context = await _listener.GetContextAsync();
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        var received = (context.Request.ContentType ?? "", await reader.ReadToEndAsync());
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
        return received;
    });

    /// <summary>Steps frames until the post has ended; the callback can only run inside a frame.</summary>
    private async Task<bool> Finish(Task<bool> post)
    {
        while (!post.IsCompleted)
        {
            // The post also waits for its callback, so once work is queued a frame must run or the
            // post would not end.
            SpinWait.SpinUntil(() => post.IsCompleted || MainThread.PendingCount > 0, Patience);
            _s.Step();
        }

        // The post is complete by now, so this await does not switch threads. The success test
        // relies on that when it compares thread ids.
        return await post;
    }

    [Fact]
    public async Task A_success_answer_reaches_the_callback_on_the_main_thread_in_a_later_frame()
    {
        var server = Answer(200, "{\"ok\":\"好\"}");
        var replies = new List<(string Body, int Thread)>();

        var post = HttpManager.DoPost(_url, "{\"name\":\"果冻\"}", body => replies.Add((body, Environment.CurrentManagedThreadId)));
        var ok = await Finish(post);

        Assert.True(ok);
        Assert.Equal([("{\"ok\":\"好\"}", Environment.CurrentManagedThreadId)], replies);
        Assert.Equal(("application/json", "{\"name\":\"果冻\"}"), await server);
    }

    [Fact]
    public async Task An_error_status_is_logged_with_its_description_and_gives_no_callback()
    {
        _ = Answer(500, "broken");
        var called = false;
        using var log = Log.Capture();

        Assert.False(await Finish(HttpManager.DoPost(_url, "{}", _ => called = true)));

        Assert.False(called);
        Assert.True(log.Contains(LogLevel.Error, "500"));
    }

    [Fact]
    public async Task A_refused_connection_is_logged_and_gives_no_callback()
    {
        // Dispose closes the listener again, which HttpListener allows.
        _listener.Close();
        var called = false;
        using var log = Log.Capture();

        Assert.False(await Finish(HttpManager.DoPost($"http://127.0.0.1:{FreePort()}/", "{}", _ => called = true)));

        Assert.False(called);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public async Task A_failing_callback_is_logged_and_the_post_reports_failure()
    {
        // 201 counts as success too, so the callback is reached and its exception is what fails
        // the post.
        _ = Answer(201, "made");
        using var log = Log.Capture();

        Assert.False(await Finish(HttpManager.DoPost(_url, "{}", _ => throw new InvalidOperationException("callback broke"))));

        Assert.True(log.Contains(LogLevel.Error, "callback broke"));
    }
}
