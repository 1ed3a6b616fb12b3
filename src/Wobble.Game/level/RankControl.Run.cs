using System.Collections;
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// The run on the course: ready-go, the finish-zone reveal, pause and resume, the slow-down at the
/// end, the cameras and the score (kept in <see cref="Run"/>).
/// </summary>
public partial class RankControl
{
    /// <summary>This course's run: score, phase and outcome.</summary>
    [NonSerializedMember]
    public RunState Run { get; } = new();

    /// <summary>The run has begun (the character started running) and the next is not armed yet; read from the phase.</summary>
    [NonSerializedMember]
    public bool GameOpen => Run.Begun;

    /// <summary>The reveal holds the run; read from the phase.</summary>
    [NonSerializedMember]
    public bool GamePause => Run.InReveal;

    /// <summary>The word over the character when it reaches full thickness.</summary>
    public const string MaxBannerText = "MAX!";

    // The climax at full thickness: the camera turns to the road ahead, then the award traps drop
    // onto it one after another; the run goes on as soon as the last has landed.
    public const float RevealDropDelay = 0.5f;
    public const float AwardLead = 14f;
    public const float AwardSpacing = 4f;
    public const float DropHeight = 24f;
    public const float DropTime = 0.7f;
    public const float DropStagger = 0.1f;
    public const float ResumeAfterLanding = 0.3f;

    /// <summary>Seconds the menu's floor takes to fade when the run camera takes over.</summary>
    public const float StartFloorFade = 0.35f;

    private readonly List<(Vector3 At, Quaternion Rotation)> _landings = [];
    private Node? _revealFocus;
    private Node? _maxBanner;

    // Internal only so the screen previews and tests can set a score without playing for it.
    internal float Score
    {
        get => Run.Score;
        set => Run.Score = value;
    }

    /// <summary>The run camera's index: 3 when the start-up asks for camera type 1, otherwise 1.</summary>
    public static int RunCameraIndex => Main.instance is { CamraType: not 1 } ? 1 : 3;

    protected override void Update()
    {
        CheckToAwardTraps();
        CheckHidePassAwardTraps();
    }

    /// <summary>Menu → Starting: the ready-go, then the run at 1.8 s.</summary>
    public void ShowReadyGo()
    {
        if (!Run.Start())
        {
            return;
        }

        if (player is { IsAlive: true } p)
        {
            var euler = p.Node.EulerAngles;
            p.Node.EulerAngles = new Vector3(euler.X, 0f, euler.Z);
            p.SetState(Player.State.ReadyGO);
            p.StopIdleSound();
        }

        AudioManager.instance?.PlaySound(SoundData.ReadGoSound);
        AudioManager.instance?.PlayBgm(SoundData.RankBGM, true);
        Invoke(nameof(BeginRank), 1.8f);
        Invoke(BeginChangeCVC, 1f);
    }

    public void BeginChangeCVC()
    {
        ChangeCVC(RunCameraIndex);
        FadeStartFloor();
    }

    /// <summary>The menu's floor behind the start fades away as the run camera takes over; the road goes on under it.</summary>
    public void FadeStartFloor()
    {
        if (DirectChild("MapRoot")?.Find("StartPad")?.GetComponent<MeshRenderer>() is not { Enabled: true } pad)
        {
            return;
        }

        var material = pad.Material;
        material.TweenFade(0f, StartFloorFade).SetLink(pad.Node).OnComplete(() => pad.Enabled = false);
    }

    public void BeginRank()
    {
        if (!Run.Open())
        {
            return;
        }

        SetMoveSpeed(MoveSpeed);
        player?.SetState(Player.State.Run);
    }

    public void CheckToAwardTraps()
    {
        // Only a running character: full thickness in the step of a death or the door must not
        // pause the run again and resume it under the result screen.
        if (player is not { IsAlive: true } p || p.curState != Player.State.Run || p.CurThickening < p.MaxThickening || curRankIndex != 0)
        {
            return;
        }

        if (!Run.BeginReveal())
        {
            return;
        }

        p.SetState(Player.State.Idle);
        HoldRun();
        Invoke(ShowAwardTraps, RevealDropDelay);
        curRankIndex = 1;
        PlanAwardDrop();
        if (CVC.Length > 0)
        {
            CVC[0].FollowOffset.Y = 15f;
            CVC[0].FollowOffset.Z = -20f;

            // Past the character, at the row the blocks come down on, so every landing is in view.
            if (_revealFocus is not null)
            {
                CVC[0].LookAt = _revealFocus;
            }
        }

        ChangeCVC(0);
        ShowMaxBanner(p);
        DoCameraShake(0.6f);
        if (DoDragView.Instance is { } drag)
        {
            drag.OffRotation = 0f;
        }

        if (p.ModelTF is { IsAlive: true } model && AutoMoveSp is { } follower)
        {
            model.TweenRotation(follower.Node.Rotation, 0.5f);
        }
    }

    public void CheckHidePassAwardTraps()
    {
        if (curRankIndex != 0 || player is not { IsAlive: true } p)
        {
            return;
        }

        var at = p.Node.Position;
        for (var i = 0; i < AllAwardTrap.Count;)
        {
            var node = AllAwardTrap[i];
            if (Vector3.Distance(node.Position, at) < 9f)
            {
                node.SetActive(false);
                AllAwardTrap.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>The reveal: fruits and traps shrink away, the award traps ahead drop in, then the run goes on.</summary>
    public void ShowAwardTraps()
    {
        var scoreTrapsRoot = Node.GetChildByName("ScoreTrapsRoot");
        var fruitsRoot = Node.GetChildByName("FruitsRoot");
        var trapsRoot = Node.GetChildByName("TrapsRoot");
        var at = player is { IsAlive: true } p ? p.Node.Position : Vector3.Zero;

        if (fruitsRoot is not null)
        {
            var first = true;
            foreach (var fruit in fruitsRoot.Children)
            {
                if (!fruit.ActiveSelf || Vector3.Distance(fruit.Position, at) >= 50f)
                {
                    continue;
                }

                var sequence = Tween.NewSequence(fruit).Append(fruit.TweenScaleX(0.1f, 0.5f).SetEase(Ease.InBounce));
                if (first)
                {
                    sequence.AppendCallback(() => fruitsRoot.SetActive(false));
                    first = false;
                }
            }
        }

        if (trapsRoot is not null)
        {
            var first = true;
            foreach (var trap in trapsRoot.Children)
            {
                var sequence = Tween.NewSequence(trap).Append(trap.TweenScaleX(0.1f, 0.5f).SetEase(Ease.InBounce));
                if (first)
                {
                    sequence.AppendCallback(() =>
                    {
                        trapsRoot.SetActive(false);
                        scoreTrapsRoot?.SetActive(true);
                    });
                    first = false;
                }
            }
        }

        if (AllAwardTrap.Count == 0)
        {
            // Nothing will land to end the pause: go on as after a last landing.
            AfterLastLanding();
            return;
        }

        if (_landings.Count != AllAwardTrap.Count)
        {
            PlanAwardDrop();
        }

        // Near to far, one after another, so the eye can follow each block down.
        for (var i = 0; i < AllAwardTrap.Count; i++)
        {
            var node = AllAwardTrap[i];
            var (landAt, landRotation) = _landings[i];
            var landing = node.GetComponent<AwardTrapRoot>()?.onLandPar;
            node.Rotation = landRotation;
            node.Position = landAt + (node.Up * DropHeight);
            var last = i == AllAwardTrap.Count - 1;
            Tween.NewSequence(node)
                .AppendInterval(DropStagger * i)
                .Append(node.TweenMove(landAt, DropTime).SetEase(Ease.InQuad))
                .AppendCallback(() =>
                {
                    AudioManager.instance?.PlaySound(SoundData.AwardLandSound);
                    if (landing is { IsAlive: true })
                    {
                        landing.Node.SetActive(true);
                        landing.Play();
                    }

                    if (last)
                    {
                        AfterLastLanding();
                    }
                });
        }
    }

    /// <summary>
    /// Where each award trap still ahead comes down: in a row that starts <see cref="AwardLead"/>
    /// ahead of the character, one every <see cref="AwardSpacing"/>, never further along than
    /// the course put it; and the point the reveal camera looks at, the middle of that row.
    /// </summary>
    public void PlanAwardDrop()
    {
        _landings.Clear();
        var path = AutoMoveSp?.Path;
        var from = AutoMoveSp?.Position ?? 0f;
        var first = float.NaN;
        var lastAt = 0f;
        var lastOwn = from;
        for (var i = 0; i < AllAwardTrap.Count; i++)
        {
            var node = AllAwardTrap[i];
            if (path is null)
            {
                _landings.Add((node.Position, node.Rotation));
                continue;
            }

            var own = PathDistanceOf(path, node.Position, i == 0 ? from : lastOwn);
            lastOwn = own;
            var at = MathF.Min(own, from + AwardLead + (i * AwardSpacing));
            _landings.Add(at >= own - 0.01f
                ? (node.Position, node.Rotation)
                : (path.EvaluatePosition(at), path.EvaluateRotation(at)));
            first = float.IsNaN(first) ? at : first;
            lastAt = at;
        }

        if (path is null || float.IsNaN(first))
        {
            return;
        }

        _revealFocus ??= new Node("RevealFocus", Node);
        _revealFocus.Position = path.EvaluatePosition((first + lastAt) * 0.5f) + new Vector3(0f, 1f, 0f);
    }

    /// <summary>The landing spots <see cref="PlanAwardDrop"/> chose, one per award trap of <see cref="AwardTraps"/>.</summary>
    public IReadOnlyList<(Vector3 At, Quaternion Rotation)> AwardLandings => _landings;

    // The distance along the path of its point nearest to p (in the ground plane), searched from `from` on.
    private static float PathDistanceOf(SplinePath path, Vector3 p, float from)
    {
        var best = from;
        var bestGap = float.MaxValue;
        var length = path.Length;
        for (var step = 1f; step >= 0.05f; step *= 0.1f)
        {
            var start = step >= 1f ? from : MathF.Max(from, best - (10f * step));
            var end = step >= 1f ? length : MathF.Min(length, best + (10f * step));
            for (var d = start; d <= end; d += step)
            {
                // Once on the path, a stretch well past the nearest point so far ends the coarse search.
                if (bestGap < 1f && d > best + 20f)
                {
                    break;
                }

                var q = path.EvaluatePosition(d);
                var gap = new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared();
                if (gap < bestGap)
                {
                    (best, bestGap) = (d, gap);
                }
            }
        }

        return best;
    }

    private void ShowMaxBanner(Player p)
    {
        _maxBanner ??= new Node("MaxBanner", Node);
        var label = _maxBanner.GetComponent<TextLabel3D>() ?? _maxBanner.AddComponent<TextLabel3D>();
        label.Text = MaxBannerText;
        label.Size = 1.4f;
        label.Color = new Color(1f, 0.84f, 0.25f);
        label.OutlineColor = new Color(0.55f, 0.2f, 0f, 0.9f);
        _maxBanner.Position = p.Node.Position + new Vector3(0f, 2.6f * p.CurThickening, 0f);
        _maxBanner.LocalScale = Vector3.Zero;
        _maxBanner.SetActive(true);
        var banner = _maxBanner;
        Tween.NewSequence(banner)
            .Append(banner.TweenScale(1f, 0.35f).SetEase(Ease.OutBack))
            .AppendInterval(0.9f)
            .Append(banner.TweenScale(0f, 0.25f).SetEase(Ease.InBack))
            .AppendCallback(() => banner.SetActive(false));
    }

    private void AfterLastLanding()
    {
        if (!IsAlive)
        {
            return;
        }

        Invoke(EndReveal, ResumeAfterLanding);
        ChangeCVC(RunCameraIndex);
    }

    // A run that ended during the reveal (a death) stays ended: its result screen is on the way.
    private void EndReveal()
    {
        if (Run.EndReveal())
        {
            RunOn();
        }
    }

    /// <summary>Holds the run where it stands: the reveal's pause.</summary>
    public void PauseGame()
    {
        if (Run.BeginReveal())
        {
            HoldRun();
        }
    }

    /// <summary>Lets the run go on: the end of the reveal, or a relive after a death; nothing in any other phase.</summary>
    public void ResumeGame()
    {
        if (Run.Phase == RunPhase.Result ? Run.Relive() : Run.EndReveal())
        {
            RunOn();
        }
    }

    private void HoldRun() => SetMoveSpeed(0f);

    private void RunOn()
    {
        player?.SetState(Player.State.Run);
        SetMoveSpeed(MoveSpeed);
    }

    public void StopRank() => StartCoroutine(StopMoveSp());

    /// <summary>Slows the follower to a stop: to 0.4 of its speed each frame while above 1, then 0.</summary>
    public IEnumerator StopMoveSp()
    {
        while (GetMoveSpeed() > 1f)
        {
            SetMoveSpeed(GetMoveSpeed() * 0.4f);
            yield return null;
        }

        SetMoveSpeed(0f);
    }

    public float GetMoveSpeed() => AutoMoveSp?.Speed ?? 0f;

    public void SetMoveSpeed(float speed)
    {
        if (AutoMoveSp is { } follower)
        {
            follower.Speed = speed;
        }
    }

    public void ChangeCVC(int index)
    {
        for (var i = 0; i < CVC.Length; i++)
        {
            CVC[i].Priority = i == index ? 11 : 10;
        }
    }

    public void DoCameraShake(float force)
    {
        // The start-up component owns the shake; before it sets its source, the main camera's serves.
        var source = Main.instance?.MyInpulse ?? World.FindMainCamera()?.GetComponent<CameraImpulseSource>();
        source?.GenerateImpulse(force);
    }

    public float AddScore(float addNum)
    {
        var coefficient = Levels.Row(GetCurLevel() + 1)?.coefficient ?? 1f;
        Score = MathF.Max(0f, Score + (coefficient * addNum));
        return Score;
    }

    /// <summary>A score door: the run's score times the door's sign, with no coefficient on top.</summary>
    public float MultiplyScore(float multiple)
    {
        Score = MathF.Max(0f, Score * multiple);
        return Score;
    }

    public float GetScore() => Score;

    /// <summary>The run's score, as the player sees it, reaches the level's target.</summary>
    public bool IsWin()
    {
        var target = Levels.Row(GetCurLevel() + 1)?.score;
        var current = Instance ?? this;

        // Judged on the whole score shown, so a sum a float step short of the target wins as the screen says.
        return target is { } t && WholeScore.Of(current.Score) >= t;
    }

    /// <summary>
    /// The run is over: a death, or the score doors. Decided once, here: the target reached wins,
    /// at the doors or at a death (the result screen then offers the next level and its gold).
    /// </summary>
    public void EndRun(bool died)
    {
        if (Run.End(IsWin() ? RunOutcome.Won : died ? RunOutcome.Died : RunOutcome.Lost))
        {
            RunRecords.Ended(this);
        }
    }
}
