using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Ui;

namespace Wobble.Game.Level;

// The character's contacts: fruits, traps, award traps, the finish point and the score door, and
// the death and victory sequences they lead to.
public partial class Player
{
    public const string NoScoreDoorMessage = "没有找到分数门脚本";
    public const string NoAwardTrapMessage = "没有找到积分墙脚本";

    private const float DeathDelay = 2f;
    private const float VictoryDelay = 0.5f;

    private Tween _scaleTween;

    // The jelly's own motion under the model, for the pulse of an eat.
    private JellyWobble? _wobble;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (inStopMotion())
        {
            return;
        }

        if (collision.Tag == TagData.TrapTag)
        {
            OnCollisionTraps(collision);
        }
        else if (collision.Tag == TagData.ScoreDoorsTag)
        {
            OnCollisionScoreDoors(collision);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!inStopMotion() && collision.Tag == TagData.TrapTag)
        {
            OnCollisionTraps(collision);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (inStopMotion())
        {
            return;
        }

        var tag = other.Node.Tag;
        if (tag == TagData.FruitsTag)
        {
            if (other.Node.GetComponent<Fruits>() is { } fruit)
            {
                DoEatFuits(other, fruit);
            }
        }
        else if (tag == TagData.AwardTrapTag)
        {
            OnCollisionAwardTrap(other);
        }
        else if (tag == TagData.FinishPointTag)
        {
            OnFinishPoint();
        }
        else if (tag == TagData.ScoreDoorsTag && InGrace)
        {
            // A door met in the grace, while the body is a trigger, still ends the run.
            ReachScoreDoor(other.Node);
        }
    }

    public void OnCollisionTraps(Collision collision)
    {
        if (InGrace || collision.Node.GetComponentInParent<Traps>() is null)
        {
            return;
        }

        GoToDie();
        AudioManager.instance?.PlaySound(SoundData.DieOnTrapSound);
    }

    public void GoToDie()
    {
        var control = RankControl.Instance;
        control?.DoCameraShake(3f);
        AudioManager.instance?.PlaySound(SoundData.DeathSound);
        SetState(State.Die);
        control?.EndRun(died: true);
        control?.StopRank();
        Node.TweenMove(Node.Position + new Vector3(0f, 0f, -1f), 0.2f).SetEase(Ease.OutExpo);
        Invoke(nameof(ChangeToResultView), DeathDelay);
    }

    public void OnCollisionAwardTrap(Collider other)
    {
        if (CurThickening < MaxThickening)
        {
            // In the grace a thin character passes an award trap as it passes a trap.
            if (!InGrace)
            {
                GoToDie();
            }

            return;
        }

        var trap = other.Node;
        if (trap.GetComponent<AwardTrapRoot>() is { } root)
        {
            RankControl.Instance?.AddScore(root.Score);
        }
        else
        {
            Log.Warning(NoAwardTrapMessage);
        }

        // Crushed either way; a block without its parts just skips them.
        trap.GetComponent<Animator>()?.Play("Crush");
        if (trap.ChildCount > 0)
        {
            trap.GetChild(0).SetActive(false);
        }

        trap.GetChildByName("Trap11", includeInactive: true)?.SetActive(false);
    }

    public void OnCollisionScoreDoors(Collision collision) => ReachScoreDoor(collision.Node);

    private void ReachScoreDoor(Node node)
    {
        if (node.GetComponent<ScoreDoors>() is not { } door)
        {
            Log.Warning(NoScoreDoorMessage);
            return;
        }

        if (RankControl.Instance is { } control)
        {
            control.MultiplyScore(door.Multiple);
        }

        RankVictory();
    }

    public void RankVictory()
    {
        var control = RankControl.Instance;
        var audio = AudioManager.instance;
        if (control?.IsWin() == true)
        {
            audio?.PlaySound(SoundData.Sucess2Sound);
            audio?.PlaySound(SoundData.Sucess3Sound);
        }
        else
        {
            audio?.PlaySound(SoundData.Fail2Sound);
        }

        SetState(State.Victory);
        control?.EndRun(died: false);
        if (FinishPar is { } finish)
        {
            finish.Node.SetActive(true);
            finish.Play();
        }

        control?.StopRank();
        control?.ChangeCVC(2);
        Node.TweenMove(Node.Position + new Vector3(0f, 0f, -0.5f), 0.2f).SetEase(Ease.OutExpo);
        Invoke(nameof(ChangeToResultView), VictoryDelay);
        Node.Rotation = Quaternion.Identity;
        if (ModelTF is { } model)
        {
            model.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>The finish point speeds the run up; entering it again multiplies the speed again.</summary>
    private void OnFinishPoint()
    {
        if (RankControl.Instance is { AutoMoveSp: { } follower } control)
        {
            follower.Speed *= control.SpeedMultiple;
        }

        if (Ani is { } ani)
        {
            ani.Speed = 1.6f;
        }

        if (Accelerate is { } accelerate)
        {
            accelerate.Node.SetActive(true);
            accelerate.Play();
        }
    }

    public void DoEatFuits(Collider collider, Fruits fruit)
    {
        // Its pop swings the fruit's volume through nothing and back: it is met again before it goes.
        if (fruit.Eaten)
        {
            return;
        }

        fruit.Eaten = true;
        EatFeedback.Pop(collider.Node, fruit);
        var scoreBefore = RunState.Current?.Score ?? 0f;
        var scoreAfter = RankControl.Instance?.AddScore(fruit.Score) ?? 0f;
        CurThickening = Math.Clamp(CurThickening + fruit.Thickening, InitThickening, MaxThickening);

        // The table's steps add up with rounding error: a hair below full would never start the reveal.
        if (MaxThickening - CurThickening < 1e-4f)
        {
            CurThickening = MaxThickening;
        }

        // The latest fruit decides the size; an older tween would pull towards a stale one.
        _scaleTween.Kill();
        _scaleTween = Node.TweenScale(new Vector3(CurThickening), 0.2f);
        EatFeedback.Announce(Node, fruit, scoreBefore, scoreAfter);
        _wobble?.Gulp();
        DoEatParticels(fruit);
    }

    public void DoEatParticels(Fruits fruit)
    {
        ResetEatParticels();
        if (fruit.Thickening > 0f)
        {
            BodyAdd?.Play();
        }
        else
        {
            BodyReduce?.Play();
        }

        if (CurThickening >= MaxThickening)
        {
            // Already burning: nothing is repeated, not even the sound.
            if (BodyFire is not { IsPlaying: false } fire)
            {
                return;
            }

            fire.Play();
            AudioManager.instance?.PlaySound(SoundData.MaxFatSound);
            var d = CurThickening - InitThickening;
            for (var i = 0; i < fire.Node.ChildCount && i < BodyFireStartSizeList.Count; i++)
            {
                if (fire.Node.GetChild(i).GetComponent<ParticleEffect>() is { } effect)
                {
                    var authored = BodyFireStartSizeList[i];
                    effect.StartSize = new MinMaxCurve(authored.ConstantMin + d, authored.ConstantMax + d);
                }
            }

            BodyTX?.SetActive(true);
            FaceTX?.SetActive(true);
        }
        else if (BodyFire is { IsPlaying: true } burning)
        {
            burning.Stop();
        }
    }

    /// <summary>Sizes the foot effect's first two child effects to the current thickness.</summary>
    public void ResetEatParticels()
    {
        if (FeetTX is not { } feet)
        {
            return;
        }

        for (var i = 0; i < 2 && i < feet.Node.ChildCount; i++)
        {
            if (feet.Node.GetChild(i).GetComponent<ParticleEffect>() is { } effect)
            {
                effect.StartSize = CurThickening;
            }
        }
    }

    /// <summary>Opens the result screen and closes the in-run view; it does not look at the state.</summary>
    public void ChangeToResultView()
    {
        ViewManager.OpenView(ViewType.ResultView);
        ViewManager.CloseView(ViewType.RankView, bClenaUp: true, bSortView: true);
    }
}
