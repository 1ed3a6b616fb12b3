using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>The default platform SDK: ready at once, and every reward video counts as watched.</summary>
public class CommonSDK
{
    public virtual void Init(Action? callBack) => callBack?.Invoke();

    public virtual void CreateRewardVideo(Action<bool>? callBack, string? strParam1, string? strParam2)
    {
        Log.Info("默认成功");
        callBack?.Invoke(true);
    }

    public virtual void OnCreateRewardVideoCb(string? bSuc)
    {
    }
}
