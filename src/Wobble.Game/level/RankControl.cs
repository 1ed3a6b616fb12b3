using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// The run controller on the root of every course. This part loads levels and prepares the new
/// course (role tuning, cameras, award traps, score doors, road tags, award-trap order); the run
/// itself is in RankControl.Run.cs.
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

    private List<Node> AllAwardTrap = [];
    private int curRankIndex;

    /// <summary>Award traps not yet passed, in path order once the ordering routine has run.</summary>
    public IReadOnlyList<Node> AwardTraps => AllAwardTrap;

    /// <summary>0 before the finish-zone reveal, 1 from its start.</summary>
    public int CurRankIndex => curRankIndex;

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
        if (Node.GetComponent<Ghost>() is null)
        {
            Node.AddComponent<Ghost>();
        }

        InitVCam();
        AudioManager.instance?.PlayBgm(SoundData.MainMenuBGM, true);
        ChangeAwardTraps();
        ChangeScoreDoor();
        SetMapTag();
        StartCoroutine(AutoMoveDoFrist());
    }

    /// <summary>
    /// Loads level <paramref name="rankLevel"/> (0-based): fog, sky, and a new course in place of the
    /// old. True when the new course was made. A course that is missing is looked up first, so
    /// the old course and the recorded level stay; one that is damaged throws.
    /// </summary>
    public bool LoadRank(int rankLevel) => BuildCourse(rankLevel, Node.Parent);

    /// <summary>
    /// Replaces the course under the level root with the one of <paramref name="rankLevel"/>
    /// (from 0); <paramref name="fallbackRoot"/> holds it when there is no level root. Needs no
    /// course before it, so the game can build the first one after the menu is up. True when the
    /// new course was made; a missing one leaves the old course and the recorded level as they were.
    /// <paramref name="daily"/> is the daily course's template, built in place of the level's.
    /// </summary>
    public static bool BuildCourse(int rankLevel, Node? fallbackRoot = null, Template? daily = null)
    {
        // Any level's course ends the daily course; the daily one comes with its own template.
        if (daily is null)
        {
            DailyCourse.Stop();
        }

        var user = PlayerPrefsManager.userData;
        var before = user.CurRankLevel;
        user.CurRankLevel = rankLevel;
        var rankRoot = RankRoot.Instance;
        var composed = daily is null && Levels.IsComposed(rankLevel + 1);
        if (composed && Levels.Template(rankLevel + 1) is null)
        {
            // Reported where the composing failed; the run on screen is left whole.
            user.CurRankLevel = before;
            Log.Error($"The course of level {rankLevel + 1} cannot be made; the course on screen stays, and so does level {before + 1}.");
            return false;
        }

        if (RankRoot.CurrentMapNumber() is null)
        {
            return false;
        }

        var map = composed || daily is not null ? "" : Levels.Row(rankLevel + 1)!.map;
        Template? template;
        try
        {
            template = daily ?? (composed ? Levels.Template(rankLevel + 1) : LoadCourse(map));
        }
        catch (ContentException)
        {
            user.CurRankLevel = before;
            throw;
        }

        if (template is null)
        {
            user.CurRankLevel = before;
            Log.Info("找不到地图 : " + map);
            Log.Error($"The course of level {rankLevel + 1} (RankPrefab/{map}) is missing; the course on screen stays, and so does level {before + 1}.");
            return false;
        }

        TimeMarks.Mark("course read");
        rankRoot?.ChangeRankFog();
        Progress(1);
        rankRoot?.changeSkyBoxCubemapExposure();
        Progress(2);
        var levelRoot = rankRoot?.Node ?? fallbackRoot;
        levelRoot?.DestroyAllChildren();
        TimeMarks.Mark("old course removed");
        Progress(3);
        Log.Info(new string('-', 35) + "player is null?");
        Log.Info(new string('-', 35) + "player is null : " + (Instance?.player is null ? "True" : "False"));
        // The lines keep their order, although the course was looked up before anything changed.
        Progress(4);
        Progress(5);
        Progress(6);
        Progress(7);
        var course = template.Instantiate(levelRoot);
        Progress(8);
        course.SetActive(true);
        Progress(9);
        TimeMarks.Mark("course copied");

        // What a run turns on later (bursts, the character's fire, a block's crush) is readied now, not mid-run.
        var root = levelRoot ?? course;
        foreach (var effect in root.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            effect.ReserveParticles();
        }

        TimeMarks.Mark("particles reserved");
        foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            animator.Prepare();
        }

        TimeMarks.Mark("animators prepared");
        AudioManager.instance?.PreloadSounds();
        TimeMarks.Mark("sounds preloaded");
        return true;
    }

    // None when there is no such course; a damaged one throws, naming the file.
    /// <summary>Whether level <paramref name="rankLevel"/> (from 0) has a course to build: a row and its file, or the one composed past the table.</summary>
    public static bool HasCourse(int rankLevel)
    {
        // A level past the table's has the course the game composes for it (made once, kept).
        if (Levels.IsComposed(rankLevel + 1))
        {
            return Levels.Template(rankLevel + 1) is not null;
        }

        if (CfgManager.GetCfg<LevelCfg>(rankLevel + 1, err: false) is not { } row)
        {
            return false;
        }

        try
        {
            return Resources.Exists<Template>("RankPrefab/" + row.map);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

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

        var row = Levels.Row(GetCurLevel() + 1);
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
    /// set-up has always done, and the session's seed, so a fixed seed governs the shuffle too.
    /// </summary>
    public List<T> RandomSort<T>(List<T> list)
    {
        Rng.ReseedFrom((int)(World.Clock.TimeSinceStart * 100d));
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

        var row = Levels.Row(GetCurLevel() + 1);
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
