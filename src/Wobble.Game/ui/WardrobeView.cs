using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.App;
using Wobble.Game.Config;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The wardrobe over the menu: a card per look of the table with its turning preview, its name
/// and its price or state (worn, owned, affordable, too dear). The arrows or the d-pad move the
/// frame, Enter or A buys or wears the framed look, a click does so for the card clicked, Esc or
/// B closes. The previews are the jelly itself, drawn by the game's renderer behind the cards'
/// windows in front of the menu camera, on a backdrop that fills the shelf.
/// </summary>
public sealed class WardrobeView : BaseView
{
    /// <summary>Cards in a row.</summary>
    public const int Columns = 4;

    /// <summary>How far in front of the camera the previews stand, in world units.</summary>
    public const float PreviewDepth = 2.5f;

    // Just behind the previews: the menu's floor comes closer than this only outside the shelf.
    private const float BackdropDepth = PreviewDepth + 0.8f;

    /// <summary>Turn of a preview, degrees a second.</summary>
    public const float TurnSpeed = 60f;

    public const string PreviewTemplate = "Characters/JellyPreview";

    /// <summary>Room between two cards, in canvas units.</summary>
    public const float CardGap = 12f;

    /// <summary>The area the cards fill; the backdrop covers it.</summary>
    public RectTransform? Shelf;

    /// <summary>The card copied once per look (inactive in the template).</summary>
    public Node? CardPrototype;

    /// <summary>The frame around the card the keys and the pad act on.</summary>
    public RectTransform? Focus;

    public Text? GoldText;
    public Button? CloseButton;

    [NonSerializedMember]
    public int focus;

    private readonly List<Card> _cards = [];
    private Node? _backdrop;
    private float _turn;

    public WardrobeView()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
    }

    public static WardrobeView? Instance => World.FindSingleton<WardrobeView>();

    /// <summary>Whether the wardrobe has the keys this frame: open, or closed by a key during it.</summary>
    public static bool HasKeys =>
        ViewManager.IsViewOpened(ViewType.WardrobeView) || World.Current.Slot<Keys>().ClosedFrame == Time.FrameCount;

    /// <summary>The look ids of the cards, in shelf order.</summary>
    public IReadOnlyList<string> CardIds => _cards.ConvertAll(static c => c.Look.key);

    /// <summary>The card node of look <paramref name="index"/>.</summary>
    public Node CardNode(int index) => _cards[index].Node;

    /// <summary>The preview of look <paramref name="index"/>.</summary>
    public Node PreviewNode(int index) => _cards[index].Preview;

    /// <summary>The state shown on card <paramref name="index"/>.</summary>
    public CardState StateOf(int index) => _cards[index].State;

    /// <summary>What a card shows at a glance.</summary>
    public enum CardState
    {
        Worn,
        Owned,
        Affordable,
        TooDear,
    }

    protected override void Awake()
    {
        World.SetSingleton(this);
        CloseButton?.OnClick.AddListener(Close);
        Texts.Changed += ShowAll;
        BuildCards();
    }

    protected override void OnDestroy()
    {
        if (MainView.Instance is { IsAlive: true } menu)
        {
            menu.Node.SetActive(true);
        }

        Texts.Changed -= ShowAll;
        foreach (var card in _cards)
        {
            card.Preview.Destroy();
        }

        _backdrop?.Destroy();
    }

    public override void OnOpen(ViewOpenData? data)
    {
        // The menu's own labels would show through the shelf, which is the 3D scene behind the cards.
        MainView.Instance?.Node.SetActive(false);

        // Open on the look worn, so Enter at once changes nothing.
        var worn = _cards.FindIndex(c => c.Look.key == Wardrobe.Worn);
        FrameCard(Math.Max(0, worn));
        ShowAll();
    }

    /// <summary>Closes the wardrobe; the menu carries on.</summary>
    public void Close()
    {
        World.Current.Slot<Keys>().ClosedFrame = Time.FrameCount;
        ViewManager.CloseView(ViewType.WardrobeView, bClenaUp: true, bSortView: true);
    }

    /// <summary>Buys or wears the look of card <paramref name="index"/>, with its sound, and frames it.</summary>
    public WardrobeResult Choose(int index)
    {
        if (index < 0 || index >= _cards.Count)
        {
            return WardrobeResult.Unknown;
        }

        FrameCard(index);
        var look = _cards[index].Look;
        var result = Wardrobe.Choose(look.key);
        var audio = AudioManager.instance;
        switch (result)
        {
            case WardrobeResult.Bought:
                audio?.PlaySound(SoundData.SkinBuySound);
                Punch(index);
                break;
            case WardrobeResult.Worn:
            case WardrobeResult.AlreadyWorn:
                audio?.PlaySound(SoundData.SkinWearSound);
                Punch(index);
                break;
            case WardrobeResult.TooDear:
                audio?.PlaySound(SoundData.SkinRefuseSound);
                ToastManager.ShowToast(Texts.Format("wardrobe.too_dear", Wardrobe.Missing(look)));
                Shake(_cards[index]);
                break;
            case WardrobeResult.SaveFailed:
                audio?.PlaySound(SoundData.SkinRefuseSound);
                ToastManager.ShowToast(Texts.Get("wardrobe.save_failed"));
                break;
        }

        ShowAll();
        MainView.Instance?.SetGoldText();
        return result;
    }

    protected override void Update()
    {
        var step = 0;
        if (Input.GetKeyDown(Key.Left) || Gamepad.GetButtonDown(PadButton.DPadLeft))
        {
            step = -1;
        }
        else if (Input.GetKeyDown(Key.Right) || Gamepad.GetButtonDown(PadButton.DPadRight))
        {
            step = 1;
        }
        else if (Input.GetKeyDown(Key.Up) || Gamepad.GetButtonDown(PadButton.DPadUp))
        {
            step = -Columns;
        }
        else if (Input.GetKeyDown(Key.Down) || Gamepad.GetButtonDown(PadButton.DPadDown))
        {
            step = Columns;
        }

        if (step != 0)
        {
            var next = focus + step;
            if (next >= 0 && next < _cards.Count)
            {
                FrameCard(next);
            }
        }
        else if (Input.GetKeyDown(Key.Escape) || Gamepad.GetButtonDown(PadButton.B))
        {
            Close();
        }
        else if (KeyboardSteering.ConfirmPressed() || Gamepad.GetButtonDown(PadButton.A))
        {
            Choose(focus);
        }

        var dt = Time.UnscaledDeltaTime;
        _turn = (_turn + (TurnSpeed * dt)) % 360f;
        foreach (var card in _cards)
        {
            card.Punch = MathF.Max(0f, card.Punch - dt);
        }
    }

    // After every update, so the previews stand where the cards are drawn this frame.
    protected override void LateUpdate() => PlacePreviews();

    private void BuildCards()
    {
        if (CardPrototype is not { } prototype || Shelf is not { } shelf)
        {
            Log.Error("The wardrobe view lacks its shelf or card: no looks are shown.");
            return;
        }

        prototype.SetActive(false);
        var template = Resources.Load<Template>(PreviewTemplate);
        var size = prototype.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(250f, 330f);
        var looks = Wardrobe.Looks;
        var rows = (looks.Count + Columns - 1) / Columns;
        for (var i = 0; i < looks.Count; i++)
        {
            var node = prototype.Clone(shelf.Node);
            node.Name = "Card_" + looks[i].key;
            node.SetActive(true);
            var rect = node.GetComponent<RectTransform>()!;
            var column = i % Columns;
            var row = i / Columns;
            rect.AnchoredPosition = new Vector2(
                (column - ((Columns - 1) / 2f)) * (size.X + CardGap),
                (((rows - 1) / 2f) - row) * (size.Y + CardGap));
            var index = i;
            if (node.GetComponent<Button>() is { } button)
            {
                // A copied button shares the prototype's click event: each card needs its own.
                button.OnClick = new UiEvent();
                button.OnClick.AddListener(() => Choose(index));
            }
            if (node.Find("Strip/Name")?.GetComponent<LanguageText>() is { } name)
            {
                name.Key = "skin." + looks[i].key;
                name.Refresh();
            }

            var preview = template?.Instantiate() ?? new Node("JellyPreview");
            preview.Name = "Preview_" + looks[i].key;
            try
            {
                JellyLook.Dress(preview, looks[i].look);
            }
            catch (ContentException ex)
            {
                Log.Error($"The look '{looks[i].key}' cannot be shown: {ex.Message}");
            }

            _cards.Add(new Card(looks[i], node, preview));
        }

        // The frame goes over the cards, which were added after it.
        Focus?.Node.SetAsLastSibling();
        _backdrop = new Node("WardrobeBackdrop");
        var backdrop = _backdrop.AddComponent<MeshRenderer>();
        backdrop.Shape = Shape.Cube;
        backdrop.SharedMaterial = new Material { Name = "WardrobeBackdrop", Color = new Color(0.2f, 0.26f, 0.45f, 1f) };
    }

    private void FrameCard(int index)
    {
        if (index < 0 || index >= _cards.Count)
        {
            return;
        }

        focus = index;
        if (Focus is { } frame && _cards[index].Node.GetComponent<RectTransform>() is { } card)
        {
            frame.AnchoredPosition = card.AnchoredPosition;
            frame.Node.SetActive(true);
        }
    }

    // A little jump of the preview: the look answers the tap.
    private void Punch(int index) => _cards[index].Punch = PunchSeconds;

    private const float PunchSeconds = 0.45f;

    private void Shake(Card card)
    {
        // A second refusal mid-shake starts again from the card's place, not from where the shake had it.
        if (card.Shake.IsActive)
        {
            card.Shake.Kill();
            card.Node.LocalPosition = card.Home;
        }

        card.Home = card.Node.LocalPosition;
        card.Shake = card.Node.TweenPunchPosition(new Vector3(14f, 0f, 0f), 0.35f, 8, 1f);
    }

    /// <summary>Every card's state, price and colours as the profile stands.</summary>
    public void ShowAll()
    {
        if (GoldText is { IsAlive: true } gold)
        {
            gold.Value = PlayerPrefsManager.userData.Gold.ToString(CultureInfo.InvariantCulture);
        }

        var worn = Wardrobe.Worn;
        foreach (var card in _cards)
        {
            var look = card.Look;
            card.State = look.key == worn ? CardState.Worn
                : Wardrobe.Owns(look.key) ? CardState.Owned
                : PlayerPrefsManager.userData.Gold >= look.price ? CardState.Affordable
                : CardState.TooDear;
            var (frame, strip, priceColor) = card.State switch
            {
                CardState.Worn => (new Color(0.32f, 0.81f, 0.4f, 1f), new Color(0.17f, 0.54f, 0.24f, 1f), Color.White),
                CardState.Owned => (new Color(0.3f, 0.67f, 0.97f, 1f), new Color(0.09f, 0.39f, 0.67f, 1f), Color.White),
                CardState.Affordable => (new Color(1f, 0.83f, 0.23f, 1f), new Color(0.9f, 0.47f, 0f, 1f), Color.White),
                _ => (new Color(0.53f, 0.56f, 0.59f, 1f), new Color(0.29f, 0.31f, 0.34f, 1f), new Color(1f, 0.66f, 0.66f, 1f)),
            };
            foreach (var side in Sides)
            {
                if (card.Node.Find("Frame/" + side)?.GetComponent<Image>() is { } bar)
                {
                    bar.Color = frame;
                }
            }

            if (card.Node.Find("Strip")?.GetComponent<Image>() is { } stripImage)
            {
                stripImage.Color = strip;
            }

            card.Node.Find("Dim")?.SetActive(card.State == CardState.TooDear);
            var priced = card.State is CardState.Affordable or CardState.TooDear;
            card.Node.Find("Strip/Coin")?.SetActive(priced);
            if (card.Node.Find("Strip/Price")?.GetComponent<Text>() is { } price)
            {
                price.Value = card.State switch
                {
                    CardState.Worn => Texts.Get("wardrobe.worn"),
                    CardState.Owned => Texts.Get("wardrobe.owned"),
                    _ => look.price.ToString(CultureInfo.InvariantCulture),
                };
                price.Color = priceColor;
            }
        }
    }

    private static readonly string[] Sides = ["Top", "Bottom", "Left", "Right"];

    // Each preview stands in front of the camera where its card's window is on screen, facing it.
    private void PlacePreviews()
    {
        if (Camera.Main is not { } camera || Shelf is null)
        {
            return;
        }

        var width = (float)World.ScreenWidth;
        var height = (float)World.ScreenHeight;
        var eye = camera.Node.Position;
        var rotation = camera.Node.Rotation;
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        Vector3 At(Vector2 screen, float depth) => eye + Vector3.Transform(
            new Vector3(((screen.X / width * 2f) - 1f) * depth * tanY * (width / height), ((screen.Y / height * 2f) - 1f) * depth * tanY, depth), rotation);
        var unitsPerPixel = 2f * PreviewDepth * tanY / height;
        var facing = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        foreach (var card in _cards)
        {
            if (card.Node.Find("Window")?.GetComponent<RectTransform>() is not { } window)
            {
                continue;
            }

            var rect = window.WorldRect;
            var scale = rect.Height * unitsPerPixel / 2.1f;
            if (card.Punch > 0f)
            {
                var t = 1f - (card.Punch / PunchSeconds);
                scale *= 1f + (0.22f * MathF.Sin(t * MathF.PI * 3f) * (1f - t));
            }

            card.Preview.Position = At(rect.Center, PreviewDepth) - (up * (0.85f * scale));
            card.Preview.Rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (_turn + (card.Look.Id * 37f)) * MathUtil.Deg2Rad);
            card.Preview.LocalScale = new Vector3(scale);
        }

        if (_backdrop is { } backdrop)
        {
            var shelf = Shelf.WorldRect;
            const float depth = BackdropDepth;
            var perPixel = 2f * depth * tanY / height;
            backdrop.Position = At(shelf.Center, depth);
            backdrop.Rotation = rotation;
            // A little larger than the shelf: its edges go under the header and the footer.
            backdrop.LocalScale = new Vector3(shelf.Width * perPixel * 1.2f, shelf.Height * perPixel * 1.15f, 0.05f);
        }
    }

    private sealed class Card(SkinCfg look, Node node, Node preview)
    {
        public SkinCfg Look { get; } = look;

        public Node Node { get; } = node;

        public Node Preview { get; } = preview;

        public CardState State { get; set; }

        /// <summary>Seconds left of the preview's jump.</summary>
        public float Punch { get; set; }

        public Vector3 Home { get; set; }

        public Tween Shake { get; set; }
    }

    private sealed class Keys
    {
        public int ClosedFrame = -1;
    }
}
