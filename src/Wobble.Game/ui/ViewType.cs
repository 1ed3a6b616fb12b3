namespace Wobble.Game.Ui;

/// <summary>The game's views. The names build the views' resource paths, so they are used as written.</summary>
public enum ViewType
{
    MainView = 0,
    ResultView = 1,
    RankView = 2,
    DoDragView = 3,
    PauseView = 4,
    QuitView = 5,
    SettingsView = 6,
    WardrobeView = 7,
}

/// <summary>The UI layers, back to front.</summary>
public enum ViewLayer
{
    Content = 0,
    NavigtionBar = 1,
    Window = 2,
    Tips = 3,
    Guide = 4,
    Alert = 5,
    Loading = 6,
}
