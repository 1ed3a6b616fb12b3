using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>The platform facade: the SDK object chosen at start-up and the reward-video request.</summary>
public static class Platform
{
    /// <summary>The current game's SDK object, none before <see cref="Init"/>.</summary>
    public static CommonSDK? commonSDK
    {
        get => World.Current.Slot<Sdk>().Value;
        set => World.Current.Slot<Sdk>().Value = value;
    }

    /// <summary>Selects the SDK for this platform and initialises it; both call <paramref name="callBack"/> at once.</summary>
    public static void Init(Action? callBack)
    {
        commonSDK = Application.IsAndroid ? new OrlanAndroidSDK() : new CommonSDK();
        commonSDK.Init(callBack);
    }

    public static void CreateRewardVideo(Action<bool>? callBack, string? strParam1, string? strParam2) =>
        commonSDK?.CreateRewardVideo(callBack, strParam1, strParam2);

    public static void OnCreateRewardVideoCb(string? bSuc) => commonSDK?.OnCreateRewardVideoCb(bSuc);

    private sealed class Sdk
    {
        public CommonSDK? Value { get; set; }
    }
}
