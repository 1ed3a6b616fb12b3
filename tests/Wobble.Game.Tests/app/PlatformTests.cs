/*
 * Checks how Platform picks an SDK from Application.IsAndroid and how a reward-video request gets
 * its answer. On the desktop the answer comes inside the call; on Android the request goes out
 * through the bridge's activity, and the reply comes back as a message to the SDKRoot node, whose
 * NativeCallBack passes it on. The tests put a fake activity in place of the host and send its
 * replies by hand.
 */
using Wobble.Engine;
using Wobble.Game.App;

namespace Wobble.Game.Tests.app;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the sandbox and the results start fresh.
    /// </summary>
    private readonly ServicesSandbox _s = new();
    private readonly List<bool> _results = [];

    public void Dispose() => _s.Dispose();

    private sealed class FakeActivity : IAndroidActivity
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Keeps the name and the argument count, so "CreateRewardVideo/0" is a call without
        /// arguments.
        /// </summary>
        public void Call(string methodName, params object[] args) => Calls.Add(methodName + "/" + args.Length);
    }

    [Theory]
    [InlineData(false, typeof(CommonSDK))]
    [InlineData(true, typeof(OrlanAndroidSDK))]
    public void Init_selects_the_platforms_SDK_and_continues_inside_the_call(bool android, Type sdk)
    {
        Application.IsAndroid = android;
        var continued = false;

        Platform.Init(() => continued = true);

        Assert.True(continued);
        Assert.IsType(sdk, Platform.commonSDK);
    }

    [Fact]
    public void The_desktop_grants_a_reward_video_before_returning()
    {
        Platform.Init(null);
        using var log = Log.Capture();

        Platform.CreateRewardVideo(_results.Add, "a", "b");
        // The request was already answered, so this late "false" must not add a second result.
        Platform.OnCreateRewardVideoCb("false");

        Assert.Equal([true], _results);
        Assert.True(log.Contains(LogLevel.Info, "默认成功"));
    }

    [Fact]
    public void On_android_without_an_activity_the_request_ends_in_a_toast_and_no_callback()
    {
        var toasts = new ToastCanvas(_s.World);
        _s.Step();
        Application.IsAndroid = true;
        Platform.Init(null);

        Platform.CreateRewardVideo(_results.Add, null, null);

        Assert.Equal(["SDK 错误"], toasts.Texts());
        Assert.Empty(_results);
    }

    [Fact]
    public void On_android_the_hosts_replies_reach_the_latest_request_through_the_named_node()
    {
        Application.IsAndroid = true;
        var activity = new FakeActivity();
        AndroidBridge.CurrentActivity = () => activity;
        new Node(_s.World, "SDKRoot").AddComponent<NativeCallBack>();
        Platform.Init(null);

        // The node and method exist, so delivery succeeds, but no request is waiting and no result
        // appears.
        Assert.True(AndroidBridge.SendMessage("SDKRoot", "OnCreateRewardVideoCb", "true"));
        Assert.Empty(_results);

        Platform.CreateRewardVideo(_results.Add, null, null);
        Assert.Equal(["CreateRewardVideo/0"], activity.Calls);
        Assert.Empty(_results);

        // Case and surrounding white space do not matter, and text that is not a boolean counts as
        // false. The callback stays registered after a reply, so four replies give four results.
        foreach (var reply in new[] { "True", " false ", "TRUE\n", "maybe" })
        {
            AndroidBridge.SendMessage("SDKRoot", "OnCreateRewardVideoCb", reply);
        }

        Assert.Equal([true, false, true, false], _results);

        var newer = new List<bool>();
        // A new request replaces the earlier callback: the reply lands in the newer list and the
        // old one stays at four.
        Platform.CreateRewardVideo(newer.Add, null, null);
        AndroidBridge.SendMessage("SDKRoot", "OnCreateRewardVideoCb", "true");
        Assert.Equal([true], newer);
        Assert.Equal(4, _results.Count);
    }

    [Fact]
    public void A_host_message_to_a_missing_node_or_method_is_reported_and_dropped()
    {
        new Node(_s.World, "SDKRoot").AddComponent<NativeCallBack>();
        using var log = Log.Capture();

        Assert.False(AndroidBridge.SendMessage("Nobody", "OnCreateRewardVideoCb", "true"));
        Assert.False(AndroidBridge.SendMessage("SDKRoot", "OnSomethingElse", "true"));
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }
}
