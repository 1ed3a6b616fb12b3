using Wobble.Engine;
using Wobble.Game.Ui;

namespace Wobble.Game.App;

/// <summary>The Android SDK: asks the host activity for a reward video; the outcome comes back as a message.</summary>
public class OrlanAndroidSDK : CommonSDK
{
    /// <summary>The callback of the latest request; a later reply calls it again until the next request.</summary>
    public Action<bool>? rewardVideoCallBack;

    public override void Init(Action? callBack) => callBack?.Invoke();

    public override void CreateRewardVideo(Action<bool>? callBack, string? strParam1, string? strParam2)
    {
        Log.Info("CreateRewardVideo: asking the host for a reward video");
        rewardVideoCallBack = callBack;
        var activity = AndroidBridge.GetCurrentActivity();
        if (activity is null)
        {
            ToastManager.ShowToast(Texts.Get("sdk.error"));
            return;
        }

        activity.Call("CreateRewardVideo");
    }

    public override void OnCreateRewardVideoCb(string? bSuc)
    {
        if (rewardVideoCallBack is null)
        {
            return;
        }

        // Anything but "true" (any case, spaces around) counts as a failed video.
        var ok = bool.TryParse(bSuc?.Trim(), out var value) && value;
        rewardVideoCallBack(ok);
    }
}
