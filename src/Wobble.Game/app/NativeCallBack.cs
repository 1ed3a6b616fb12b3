using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>Receives the Android host's replies (sent to this component's node by name).</summary>
public class NativeCallBack : Component
{
    /// <summary>A reward video has ended: "true" or "false".</summary>
    public void OnCreateRewardVideoCb(string bSuc) => Platform.OnCreateRewardVideoCb(bSuc);
}
