/*
 * Drives the mute button through two clicks and checks the profile flag, the volumes in effect and
 * the icon after each. The button, its image and the toggle share one node, and the audio manager
 * stands on another in the same world.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class AudioSettingBtnTests : IDisposable
{
    private readonly ServicesSandbox _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Two_clicks_mute_then_unmute_with_volumes_and_icon_and_request_no_save_of_their_own()
    {
        var audio = new Node(_s.World, "Audio").AddComponent<AudioManager>();
        var node = new Node(_s.World, "SoundButton");
        var icon = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var toggle = node.AddComponent<AudioSettingBtn>();
        toggle.audioIconIamge = icon;
        toggle.activeSprite = Sprite.Create(new Texture(1, 1));
        toggle.disActiveSprite = Sprite.Create(new Texture(1, 1));
        // The sprites must be assigned before this frame, in which the toggle puts up its first
        // icon.
        _s.Step();
        Assert.Same(toggle.activeSprite, icon.Sprite);

        button.OnClick.Invoke();
        Assert.True(PlayerPrefsManager.userData.isMuteAudio);
        // The flag changes in memory only; it reaches the disk with a save requested elsewhere.
        Assert.False(PlayerPrefsManager.needSave);
        Assert.Equal((0f, 0f), (audio.EffectiveMusicVolume, audio.EffectiveSoundVolume));
        // Muting leaves the set volumes at 1 and lowers only the effective ones, so the second
        // click can restore them.
        Assert.Equal((1f, 1f), (audio.musicVolume, audio.soundVolume));
        Assert.Same(toggle.disActiveSprite, icon.Sprite);

        button.OnClick.Invoke();
        Assert.False(PlayerPrefsManager.userData.isMuteAudio);
        Assert.Equal((1f, 1f), (audio.EffectiveMusicVolume, audio.EffectiveSoundVolume));
        Assert.Same(toggle.activeSprite, icon.Sprite);
    }
}
