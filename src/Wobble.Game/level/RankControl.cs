using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// The run controller on the root of every course: loads levels, prepares the new course (role
/// tuning, cameras, award traps, score doors, road tags, award-trap order) and runs the run
/// itself: ready-go, the finish-zone reveal, pause and resume, the slow-down, the score.
/// </summary>
public partial class RankControl : Component
{
    /// <summary>Colour of the first child of an award trap, by award type − 11.</summary>
    public static readonly Color[] AwardTrapColors =
    [
        new(0.9f, 0.6f, 0f),
        new(0.9f, 0.9f, 0f),
        new(0.96f, 0.1f, 0.1f),
        new(0.96f, 0.37f, 0.6f),
        new(0.56f, 0.57f, 0.57f),
        new(1f, 1f, 1f),
    ];

    /// <summary>The current course's controller, or none once it has been removed.</summary>
    public static RankControl? Instance => World.FindSingleton<RankControl>();

    public VirtualCamera[] CVC = [];
    public PathFollower? AutoMoveSp;

    [NonSerializedMember]
    public PathFollower? AutoMoveSpAhead;

    /// <summary>A death cut-scene the template may hold; nothing plays it.</summary>
    public Animator? DieCut;

    public float MoveSpeed;
    public float MaxOffSetRot = 50f;
    public float MaxOffSetX = 4f;
    public float SpeedMultiple = 1.5f;
    public float MaxFatSpeedMultiple;
    public Material[] AwardTrapMaterial = [];
    public Template[] ScoreDoorNumObject = [];

    [NonSerializedMember]
    public Player? player;

    /// <summary>This course's run: score, flags and outcome.</summary>
    [NonSerializedMember]
    public RunState Run { get; } = new();

    [NonSerializedMember]
    public bool GameOpen
    {
        get => Run.Open;
        set => Run.Open = value;
    }

    [NonSerializedMember]
    public bool GamePause
    {
        get => Run.Paused;
        set => Run.Paused = value;
    }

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
    private List<Node> AllAwardTrap = [];
    private int curRankIndex;
    // Internal only so the screen previews and tests can set a score without playing for it.
    internal float Score
    {
        get => Run.Score;
        set => Run.Score = value;
    }

    /// <summary>Award traps not yet passed, in path order once the ordering routine has run.</summary>
    public IReadOnlyList<Node> AwardTraps => AllAwardTrap;

    /// <summary>0 before the finish-zone reveal, 1 from its start.</summary>
    public int CurRankIndex => curRankIndex;

    /// <summary>The run camera's index: 3 when the start-up asks for camera type 1, otherwise 1.</summary>
    public static int RunCameraIndex => Main.instance is { CamraType: not 1 } ? 1 : 3;

    // ---- creation and set-up ----

    protected override void Awake()
    {
        InitPlayerDataForCfg();
        AllAwardTrap = [];
        World.SetSingleton(this);
        if (AutoMoveSp is { } follower)
        {
            follower.Position = 0f;
        }

        curRankIndex = 0;
        Tween.SetCapacity(200, 300);
    }

    protected override void Start()
    {
        if (RankRoot.Instance is { } root)
        {
            player = root.player;
        }

        AutoMoveSpAhead = DirectChild("AutoMoveAhead")?.GetComponent<PathFollower>();
        InitVCam();
        AudioManager.instance?.PlayBgm(SoundData.MainMenuBGM, true);
        ChangeAwardTraps();
        ChangeScoreDoor();
        SetMapTag();
        StartCoroutine(AutoMoveDoFrist());
    }

    protected override void Update()
    {
        CheckToAwardTraps();
        CheckHidePassAwardTraps();
    }

    /// <summary>
    /// Loads level <paramref name="rankLevel"/> (0-based): fog, sky, and a new course in place of the
    /// old. True when the new course was made. A course that is missing is looked up first, so
    /// the old course and the recorded level stay; one that is damaged throws.
    /// </summary>
    public bool LoadRank(int rankLevel)
    {
        var before = GetCurLevel();
        SetCurLevel(rankLevel);
        var rankRoot = RankRoot.Instance;
        if (RankRoot.CurrentMapNumber() is null)
        {
            return false;
        }

        var map = CfgManager.GetCfg<LevelCfg>(rankLevel + 1)!.map;
        Template? template;
        try
        {
            template = LoadCourse(map);
        }
        catch (ContentException)
        {
            SetCurLevel(before);
            throw;
        }

        if (template is null)
        {
            SetCurLevel(before);
            Log.Info("找不到地图 : " + map);
            Log.Error($"The course of level {rankLevel + 1} (RankPrefab/{map}) is missing; the course on screen stays, and so does level {before + 1}.");
            return false;
        }

        rankRoot?.ChangeRankFog();
        Progress(1);
        rankRoot?.changeSkyBoxCubemapExposure();
        Progress(2);
        var levelRoot = rankRoot?.Node ?? Node.Parent;
        levelRoot?.DestroyAllChildren();
        Progress(3);
        Log.Info(new string('-', 35) + "player is null?");
        Log.Info(new string('-', 35) + "player is null : " + (player is null ? "True" : "False"));
        // The lines keep their order, although the course was looked up before anything changed.
        Progress(4);
        Progress(5);
        Progress(6);
        Progress(7);
        var course = template.Instantiate(levelRoot);
        Progress(8);
        course.SetActive(true);
        Progress(9);
        return true;
    }

    // None when there is no such course; a damaged one throws, naming the file.
    private static Template? LoadCourse(string map)
    {
        try
        {
            return Resources.Load<Template>("RankPrefab/" + map);
        }
        catch (ArgumentException)
        {
            // A table name that is not a plain resource path never reaches the file system.
            Log.Warning($"The map name '{map}' is not a resource name.");
            return null;
        }
    }

    public int GetCurLevel() => PlayerPrefsManager.userData.CurRankLevel;

    public void SetCurLevel(int level) => PlayerPrefsManager.userData.CurRankLevel = level;

    public void InitPlayerDataForCfg()
    {
        var role = CfgManager.GetCfg<RoleCfg>(curRankIndex + 1, err: false) ?? CfgManager.GetCfg<RoleCfg>(1);
        if (role is null)
        {
            return;
        }

        MoveSpeed = role.speed;
        MaxOffSetRot = role.angle;
        MaxOffSetX = role.xDisplacement;
        SpeedMultiple = role.endAcceleration;
        MaxFatSpeedMultiple = role.changeAcceleration;
    }

    public void InitVCam()
    {
        if (player is not { IsAlive: true })
        {
            Log.Warning($"{Node.Name}: no character to bind the course cameras to.");
            return;
        }

        var lookAt = player.Node.Find("LookAtPos");
        foreach (var cam in CVC)
        {
            cam.Follow = player.Node;
            cam.LookAt = lookAt;
        }
    }

    public void ChangeAwardTraps()
    {
        var root = Node.GetChildByName("ScoreTrapsRoot");
        if (root is null)
        {
            Log.Info("找不到积分墙根节点");
            return;
        }

        var row = CfgManager.GetCfg<LevelCfg>(GetCurLevel() + 1);
        if (row is null)
        {
            return;
        }

        if (row.secondScore.Count != row.secondScoreNum.Count)
        {
            Log.Info("配置表数量没有对上!");
            return;
        }

        var types = AwardTypeList(row.secondScore, row.secondScoreNum, root.ChildCount);
        if (types is null)
        {
            Log.Warning($"{Node.Name}: level {row.Id} gives no award type for its {root.ChildCount} award traps; they keep the template's look.");
            return;
        }

        types = RandomSort(RandomSort(types));
        for (var k = 0; k < root.ChildCount; k++)
        {
            var child = root.GetChild(k);
            var t = types[k];
            AllAwardTrap.Add(child);
            var material = AwardMaterial(t);
            if (material is not null && child.GetChildByName("Trap11")?.GetComponent<MeshRenderer>() is { } face)
            {
                face.SharedMaterial = material;
            }

            var award = child.GetComponent<AwardTrapRoot>();
            award?.SetType(t);
            for (var j = 1; j <= child.ChildCount - 7; j++)
            {
                if (material is not null && child.GetChild(j).GetComponent<MeshRenderer>() is { } middle)
                {
                    middle.SharedMaterial = material;
                }
            }

            if (award is not null && child.GetComponentInChildren<TextLabel3D>(includeInactive: true) is { } label)
            {
                label.Text = award.Score.ToString(CultureInfo.InvariantCulture);
            }

            if (t is >= 11 and <= 16 && child.ChildCount > 0 && child.GetChild(0).GetComponent<MeshRenderer>() is { } block)
            {
                block.Material.Color = AwardTrapColors[t - 11] with { A = 1f };
            }
        }
    }

    /// <summary>
    /// The award types before shuffling: each type as often as its count says, then the list's own
    /// beginning repeated until there is one per award trap. None when the counts give no type at
    /// all while there are award traps to fill.
    /// </summary>
    public static List<int>? AwardTypeList(IReadOnlyList<int> types, IReadOnlyList<int> counts, int needed)
    {
        var list = new List<int>();
        for (var i = 0; i < types.Count && i < counts.Count; i++)
        {
            for (var n = 0; n < counts[i]; n++)
            {
                list.Add(types[i]);
            }
        }

        if (list.Count == 0 && needed > 0)
        {
            return null;
        }

        for (var i = 0; list.Count < needed; i++)
        {
            list.Add(list[i]);
        }

        return list;
    }

    /// <summary>
    /// A shuffle: each element in turn goes to a random index among those already placed, so the
    /// first always ends last. Reseeds the global generator from the game time, as the course
    /// set-up has always done.
    /// </summary>
    public List<T> RandomSort<T>(List<T> list)
    {
        Rng.Reseed((int)(World.Clock.TimeSinceStart * 100d));
        var result = new List<T>(list.Count);
        foreach (var item in list)
        {
            var index = result.Count == 0 ? 0 : Rng.Range(0, result.Count);
            result.Insert(index, item);
        }

        return result;
    }

    public void ChangeScoreDoor()
    {
        var root = Node.GetChildByName("ScoreDoorsRoot");
        if (root is null)
        {
            Log.Info("找不到积分门根节点");
            return;
        }

        var row = CfgManager.GetCfg<LevelCfg>(GetCurLevel() + 1);
        if (row is null)
        {
            return;
        }

        if (root.ChildCount != row.thirdMultiple.Count)
        {
            Log.Info("积分门配置表数量没有对上!");
            return;
        }

        for (var k = 0; k < root.ChildCount; k++)
        {
            var door = root.GetChild(k);
            var m = row.thirdMultiple[k];
            if (m < 1 || m > ScoreDoorNumObject.Length)
            {
                Log.Warning($"{Node.Name}: door type {m} of level {row.Id} has no sign; door {k} keeps the template's.");
                continue;
            }

            door.DestroyAllChildren();
            ScoreDoorNumObject[m - 1].Instantiate(door);
            if (AwardTrapMaterial.Length > 0 && door.GetComponent<MeshRenderer>() is { } mesh)
            {
                mesh.SharedMaterial = AwardTrapMaterial[(m - 1) % AwardTrapMaterial.Length];
            }

            if (door.GetComponent<ScoreDoors>() is { } doors)
            {
                doors.ThisTrapsType = (ScoreDoors.ScoreDoorsType)m;
                doors.InitScore();
            }
        }
    }

    public void SetMapTag()
    {
        if (DirectChild("MapRoot") is { } mapRoot)
        {
            SetChildTag(mapRoot, TagData.RotRoadTag, TagData.RoadLayer);
        }
        else
        {
            Log.Warning($"{Node.Name}: the course has no MapRoot; its road is not tagged.");
        }
    }

    public void SetChildTag(Node node, string tag, int layer)
    {
        foreach (var child in node.Children)
        {
            child.Tag = tag;
            child.Layer = layer;
            if (child.ChildCount > 0)
            {
                SetChildTag(child, tag, layer);
            }
        }
    }

    /// <summary>Orders the award traps along the path by sampling it every 8 units, one sample a frame.</summary>
    public IEnumerator AutoMoveDoFrist()
    {
        if (AutoMoveSpAhead is not { } ahead)
        {
            // Without the sampler the traps keep their child order, so the reveal still drops them.
            Log.Warning($"{Node.Name}: the course has no AutoMoveAhead follower; award traps stay in child order.");
            yield break;
        }

        var ordered = new List<Node>();
        while (AllAwardTrap.Count > 0)
        {
            var at = ahead.Node.Position;
            for (var i = 0; i < AllAwardTrap.Count;)
            {
                var p = AllAwardTrap[i].Position;
                if (new Vector2(p.X - at.X, p.Z - at.Z).Length() < 8f)
                {
                    ordered.Add(AllAwardTrap[i]);
                    AllAwardTrap.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }

            ahead.Position += 8f;
            if (ahead.Position >= ahead.PathLength)
            {
                break;
            }

            yield return null;
        }

        AllAwardTrap = new List<Node>(ordered);
    }

    // ---- the run ----

    public void ShowReadyGo()
    {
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
        Invoke(nameof(BeginChangeCVC), 1f);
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
        GameOpen = true;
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

        p.SetState(Player.State.Idle);
        PauseGame();
        Invoke(nameof(ShowAwardTraps), RevealDropDelay);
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

        Invoke(nameof(ResumeGame), ResumeAfterLanding);
        ChangeCVC(RunCameraIndex);
    }

    public void PauseGame()
    {
        SetMoveSpeed(0f);
        GamePause = true;
    }

    public void ResumeGame()
    {
        player?.SetState(Player.State.Run);
        SetMoveSpeed(MoveSpeed);
        GamePause = false;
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
        var coefficient = CfgManager.GetCfg<LevelCfg>(GetCurLevel() + 1)?.coefficient ?? 1f;
        Score = MathF.Max(0f, Score + (coefficient * addNum));
        return Score;
    }

    public float GetScore() => Score;

    public bool IsWin()
    {
        var target = CfgManager.GetCfg<LevelCfg>(GetCurLevel() + 1)?.score;
        var current = Instance ?? this;
        return target is { } t && current.Score >= t;
    }

    /// <summary>The run is over: a death, or the score doors with or without the target. Decided once, here.</summary>
    public void EndRun(bool died) => Run.Outcome = died ? RunOutcome.Died : IsWin() ? RunOutcome.Won : RunOutcome.Lost;

    private Node? DirectChild(string name)
    {
        foreach (var child in Node.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    private Material? AwardMaterial(int type)
    {
        var index = type - 11;
        if (index >= 0 && index < AwardTrapMaterial.Length)
        {
            return AwardTrapMaterial[index];
        }

        Log.Warning($"{Node.Name}: award type {type} has no material (the course has {AwardTrapMaterial.Length}).");
        return null;
    }

    private static void Progress(int step) => Log.Info(new string('-', 56) + step.ToString(CultureInfo.InvariantCulture));
}
