using Racer.Engine;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Engine.UI;

namespace Racer.Kits.Racing;

/// <summary>
/// The kit's notice: a title and a line of text at the top of the screen for a few seconds of real
/// time (it also shows while the game is paused). A scene may wire its own panel and texts; without
/// them the notice builds a plain one on its own canvas.
/// </summary>
public sealed class VX_UIInfoDisplayer : Component
{
    public SceneObject? panel;
    public Text? titleText;
    public Text? messageText;
    public Image? background;
    public float displaySeconds = 3f;

    private float shownFor;

    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public VX_UIInfoDisplayer? instance;
    }

    private static PerWorld State => World.Current.State<PerWorld>();

    private static VX_UIInfoDisplayer? instance { get => State.instance; set => State.instance = value; }

    /// <summary>The one of the running world, or null (none in this scene, or it was destroyed).</summary>
    public static VX_UIInfoDisplayer? Instance => Racer.Engine.World.CurrentOrNull is null ? null : instance.Exists() ? instance : null;

    public bool IsShowing => panel is not null && panel.ActiveSelf;
    public InfoType CurrentType { get; private set; }
    public string Title => titleText?.Value ?? "";
    public string Message => messageText?.Value ?? "";

    protected override void Awake()
    {
        instance = this;
        if (panel is null) BuildDefault();
        panel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void BuildDefault()
    {
        var canvas = Ui.Canvas(World, "Info Canvas", sortOrder: 100);
        canvas.Object.Transform.SetParent(Transform);
        background = Ui.Panel(canvas.Transform, "Info Panel", new Vector2(1100f, 170f), new Color(0.08f, 0.09f, 0.12f, 0.92f));
        background.Rect.AnchorMin = background.Rect.AnchorMax = new Vector2(0.5f, 1f);
        background.Rect.AnchoredPosition = new Vector2(0f, -130f);
        panel = background.Object;
        titleText = Ui.Text(background.Transform, "Title", "", new Vector2(1040f, 60f), 44f, new Vector2(0f, 38f));
        titleText.Bold = true;
        messageText = Ui.Text(background.Transform, "Message", "", new Vector2(1040f, 70f), 32f, new Vector2(0f, -34f));
    }

    /// <summary>Shows the notice, replacing one already showing, for <see cref="displaySeconds"/>.</summary>
    public void ShowInfo(string title, string text, InfoType type)
    {
        CurrentType = type;
        if (titleText is not null)
        {
            titleText.Value = title;
            titleText.Color = ColourOf(type);
        }
        if (messageText is not null) messageText.Value = text;
        shownFor = 0f;
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    public static Color ColourOf(InfoType type) => type switch
    {
        InfoType.NotEnoughMoney => new Color(1f, 0.35f, 0.3f),
        InfoType.Warning => new Color(1f, 0.8f, 0.2f),
        InfoType.Success => new Color(0.4f, 0.95f, 0.45f),
        _ => Color.White,
    };

    protected override void Update()
    {
        if (!IsShowing) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= displaySeconds) Hide();
    }
}
