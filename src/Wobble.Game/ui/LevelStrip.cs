using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The menu's strip as a map of the levels: its five icons scroll over every level from the first
/// to one past the highest unlocked. A drag scrolls it and, let go, chooses the level under the
/// middle (a flick carries it further); the wheel, the d-pad and the arrow keys (no run on) step the choice by one; a tap on an
/// icon chooses it. The strip then glides so the chosen level sits in the middle where it can.
/// </summary>
public sealed class LevelStrip : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Icons on the strip.</summary>
    public const int Slots = 5;

    /// <summary>Reference units from one icon's centre to the next, as the template places them.</summary>
    public const float Spacing = 190f;

    /// <summary>Seconds the glide to the chosen level takes.</summary>
    public const float GlideSeconds = 0.25f;

    /// <summary>
    /// Seconds of the strip's speed at the release added to where it stops: a quick flick carries
    /// it on past where the finger left it, as a list on a phone does.
    /// </summary>
    public const float CarrySeconds = 0.15f;

    private const float IconY = 10f;

    // The level at the left slot, with a fraction while the strip moves; and the level icon 0
    // stood for when it last came to rest, so every icon keeps its level while it slides.
    private float _first;
    private int _base;
    private bool _dragging;
    private bool _movedThisFrame;
    private float _speed;
    private Tween _glide;

    /// <summary>Whether a drag holds the strip now.</summary>
    public bool Dragging => _dragging;

    /// <summary>The level at the left slot (a fraction while the strip moves).</summary>
    public float First => _first;

    /// <summary>The last level the strip reaches: one past the highest unlocked, never past the last level.</summary>
    public static int LastShown(int unlocked, int lastLevel) => Math.Max(0, Math.Min(unlocked + 1, lastLevel));

    /// <summary>
    /// The furthest the left slot goes: the strip's last level in the middle, or the last level at
    /// the right end, whichever comes first.
    /// </summary>
    public static int MaxFirst(int lastShown, int lastLevel) => Math.Max(0, Math.Min(lastShown - (Slots / 2), lastLevel - (Slots - 1)));

    /// <summary>The left slot's level that puts <paramref name="level"/> in the middle where it can.</summary>
    public static int FirstFor(int level, int lastShown, int lastLevel) => Math.Clamp(level - (Slots / 2), 0, MaxFirst(lastShown, lastLevel));

    /// <summary>
    /// The level icon <paramref name="icon"/> shows with the left slot at <paramref name="first"/>:
    /// the one of its own turn (icon 0 stood for <paramref name="restBase"/>) within half a slot
    /// of the strip, so an icon leaving at one end comes back at the other.
    /// </summary>
    public static int LevelOf(int icon, float first, int restBase)
    {
        var own = restBase + icon;
        var turns = (int)MathF.Ceiling((first - 0.5f - own) / Slots);
        return own + (turns * Slots);
    }

    private static MainView? Menu => MainView.Instance;

    private static int LastLevel => RankRoot.Instance?.MaxRankLevel ?? 0;

    private static int Reach => LastShown(PlayerPrefsManager.userData.UnlockRankLevel, LastLevel);

    protected override void Awake()
    {
        // Each icon gets a line for its best score under its number.
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var icon = Node.GetChild(i);
            if (icon.GetChildByName("Best") is not null)
            {
                continue;
            }

            var label = new Node("Best", icon);
            var rect = label.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(180f, 40f);
            rect.AnchoredPosition = new Vector2(0f, -92f);
            var text = label.AddComponent<Text>();
            text.FontSize = 30;
            text.Color = new Color(0.82f, 0.45f, 0.05f);
            text.Alignment = TextAnchor.MiddleCenter;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
        }
    }

    protected override void OnEnable() => Texts.Changed += ShowBest;

    protected override void OnDisable() => Texts.Changed -= ShowBest;

    /// <summary>Places the strip at rest with <paramref name="level"/> in the middle where it can.</summary>
    public void PlaceAt(int level)
    {
        _glide.Kill();
        _first = FirstFor(level, Reach, LastLevel);
        _base = (int)_first;
        Layout();
    }

    /// <summary>Glides the strip until <paramref name="level"/> sits in the middle where it can; false when it was there already.</summary>
    public bool GlideTo(int level)
    {
        _glide.Kill();
        var to = FirstFor(level, Reach, LastLevel);
        if (MathF.Abs(to - _first) < 0.001f)
        {
            if (_base != to)
            {
                Rest(to);
            }

            return false;
        }

        _glide = Tween.To(() => _first, v => { _first = v; Layout(); }, to, GlideSeconds)
            .SetEase(Ease.OutQuad)
            .SetLink(Node)
            .OnComplete(() => Rest(to));
        return true;
    }

    private void Rest(int first)
    {
        _first = first;
        _base = first;
        Layout();
    }

    /// <summary>Moves each icon to its place for the strip's position and gives it its level's marks.</summary>
    private void Layout()
    {
        if (Menu is not { } menu)
        {
            return;
        }

        if (menu.RankIndex.Length != Slots)
        {
            menu.RankIndex = new int[Slots];
        }

        for (var i = 0; i < Slots && i < Node.ChildCount; i++)
        {
            var level = LevelOf(i, _first, _base);
            menu.RankIndex[i] = level;
            if (Node.GetChild(i).GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((level - _first - (Slots / 2)) * Spacing, IconY);
                rect.PlaceNow();
            }
        }

        menu.ShowRankMarks(pop: false);
    }

    /// <summary>The best-score line under each icon: shown for an unlocked level that has one.</summary>
    public void ShowBest()
    {
        if (Menu is not { } menu)
        {
            return;
        }

        var user = PlayerPrefsManager.userData;
        for (var i = 0; i < menu.RankIndex.Length && i < Node.ChildCount; i++)
        {
            if (Node.GetChild(i).GetChildByName("Best")?.GetComponent<Text>() is not { } text)
            {
                continue;
            }

            var level = menu.RankIndex[i];
            var best = BestScores.Of(user, level);
            var shown = level <= user.UnlockRankLevel && best > 0;
            text.Node.SetActive(shown);
            if (shown)
            {
                text.Value = Texts.Format("menu.best", best.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = true;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Choosable())
        {
            return;
        }

        _glide.Kill();
        _dragging = true;
        _speed = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        // The icons follow the finger: a drag to the right brings the earlier levels in.
        var moved = -eventData.Delta.X / PixelsPerUnit();
        _first = Math.Clamp(_first + moved, 0f, MaxFirst(Reach, LastLevel));
        if (Time.UnscaledDeltaTime > 0f)
        {
            _speed = (_speed + (moved / Time.UnscaledDeltaTime)) * 0.5f;
        }

        _movedThisFrame = true;
        Layout();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        var carried = Math.Clamp(_first + (_speed * CarrySeconds), 0f, MaxFirst(Reach, LastLevel));
        var middle = Math.Clamp((int)MathF.Round(carried) + (Slots / 2), 0, Reach);
        Menu?.ChooseLevel(middle);
    }

    protected override void Update()
    {
        // A finger held still slows the strip: let go then, it stops where it is.
        if (_dragging && !_movedThisFrame)
        {
            _speed *= 0.5f;
        }

        _movedThisFrame = false;
        if (_dragging || !Choosable() || World.Current.Paused || ViewManager.IsViewOpened(ViewType.QuitView))
        {
            return;
        }

        var step = 0;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.WheelUp) || Gamepad.GetButtonDown(PadButton.DPadLeft))
        {
            step--;
        }

        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.WheelDown) || Gamepad.GetButtonDown(PadButton.DPadRight))
        {
            step++;
        }

        if (step != 0)
        {
            var level = Math.Clamp(PlayerPrefsManager.userData.CurRankLevel + step, 0, Reach);
            Menu?.ChooseLevel(level);
        }
    }

    // No run is on and none is starting.
    private static bool Choosable() =>
        Menu is not null && RankControl.Instance is { Run.Phase: RunPhase.Menu };

    // Screen pixels per reference unit of the strip, from its size on screen.
    private float PixelsPerUnit()
    {
        var rect = Node.GetComponent<RectTransform>();
        var width = rect?.WorldRect.Width ?? 0f;
        var units = rect?.Rect.Width ?? 0f;
        return units > 0f && width > 0f ? Spacing * width / units : Spacing;
    }
}
