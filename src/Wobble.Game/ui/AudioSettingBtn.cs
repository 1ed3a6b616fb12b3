using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The sound on/off button: a click flips the profile's mute switch, which silences or restores the kept volumes, and
/// the icon shows the state. It binds itself to the button on its node, so templates do not bind it.
/// </summary>
public sealed class AudioSettingBtn : Component
{
    /// <summary>The button's icon.</summary>
    public Image? audioIconIamge;

    /// <summary>The icon while sound is on.</summary>
    public Sprite? activeSprite;

    /// <summary>The icon while sound is muted.</summary>
    public Sprite? disActiveSprite;

    /// <summary>Shows the profile's sound state on the icon.</summary>
    public void Refresh()
    {
        if (audioIconIamge is { IsAlive: true } icon)
        {
            icon.Sprite = PlayerPrefsManager.userData.isMuteAudio ? disActiveSprite : activeSprite;
        }
    }

    /// <summary>Mutes or unmutes music and sounds.</summary>
    public void OnClick()
    {
        PlayerPrefsManager.SetMuteAudio(!PlayerPrefsManager.userData.isMuteAudio);
        Refresh();
    }

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);

    protected override void Start() => Refresh();
}
