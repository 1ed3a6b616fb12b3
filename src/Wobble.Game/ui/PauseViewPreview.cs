using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Ui;

/// <summary>
/// For the scene PauseView: marks its stand-in run as open and pauses it at the first frame, so the
/// pause panel can be looked at (and resumed with Esc, P, Space or Enter) without playing a level.
/// </summary>
public sealed class PauseViewPreview : Component
{
    protected override void Start()
    {
        if (RunState.Current is { } run)
        {
            run.Start();
            run.Open();
        }

        PlayerPause.Instance?.Pause();
    }
}
