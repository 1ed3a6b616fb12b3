using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.App;

/// <summary>The game's entry, named by the executable: its component types and its start.</summary>
public sealed class WobbleGame : IGame
{
    /// <summary>
    /// Every component type the game's templates may name, written out so a reader (and the
    /// trimmer) sees them; a test keeps the list complete.
    /// </summary>
    public static readonly Type[] Components =
    [
        typeof(AudioManager),
        typeof(AudioSettingBtn),
        typeof(AwardTrapRoot),
        typeof(BaseView),
        typeof(ButtonClickSound),
        typeof(CameraManager),
        typeof(CharacterViewer),
        typeof(CourseBuilder),
        typeof(CourseRoad),
        typeof(CourseShape),
        typeof(CourseViewer),
        typeof(DoDragView),
        typeof(DragHint),
        typeof(Fruits),
        typeof(GameConfig),
        typeof(GameExit),
        typeof(Ghost),
        typeof(JellyLook),
        typeof(JellyWobble),
        typeof(KeyboardSteering),
        typeof(LanguageText),
        typeof(LevelStrip),
        typeof(Main),
        typeof(MainView),
        typeof(NativeCallBack),
        typeof(PauseView),
        typeof(PauseViewPreview),
        typeof(Player),
        typeof(PlayerPause),
        typeof(ProgressBar),
        typeof(ProgressBarHandle),
        typeof(QuitView),
        typeof(RankControl),
        typeof(RankRoot),
        typeof(RankView),
        typeof(ResultControl),
        typeof(ResultSummary),
        typeof(ResultView),
        typeof(RotRoad),
        typeof(ScheduleHelper),
        typeof(ScoreDoors),
        typeof(ScorePopups),
        typeof(ScreenPreview),
        typeof(ScrollViewLayers),
        typeof(SettingsView),
        typeof(SpineHelper),
        typeof(TextSpacing),
        typeof(ToastManager),
        typeof(ToastOnClick),
        typeof(TouchDrag),
        typeof(Traps),
        typeof(UICLineRenderer),
        typeof(UIConnectNode),
        typeof(UIGrayImage),
        typeof(UIHelper),
        typeof(UIItem),
        typeof(UIPassEvent),
        typeof(UIScrollViewHelper),
        typeof(UISplineLine),
        typeof(ViewManager),
        typeof(WardrobeButton),
        typeof(WardrobeView),
        typeof(WornLook),
    ];

    public IEnumerable<Type> ComponentTypes => Components;

    /// <summary>The list types the game's components and their data hold (a native build makes only these).</summary>
    public IEnumerable<TemplateList> ListTypes { get; } =
    [
        TemplateList.Of<AttType2Sprite>(),
        TemplateList.Of<CointType2Sprite>(),
        TemplateList.Of<UIConnectLine>(),
    ];

    /// <summary>
    /// Nothing to do before the first frame: the start scene's <see cref="Main"/> runs the start-up
    /// at its first frame, in the order <see cref="Startup"/> writes down.
    /// </summary>
    public void Start(World world)
    {
    }

    /// <summary>The menu's templates, pictures and the first sounds, while the window opens.</summary>
    public void ReadAhead(World world) => Startup.ReadAhead();
}
