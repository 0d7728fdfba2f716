using System.Globalization;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Numbers;
using Racer.Engine.Tweening;

namespace Racer.Engine.UI;

/// <summary>
/// Named animation states of a UI element: "idle" (at rest), "Shake" (a looping side-to-side wiggle),
/// "SlideIn" and "SlideOut" (from and to <see cref="SlideOffset"/>), "CountUp" (a text counts up to
/// its number). Motion goes into the rect's animated offset, so the authored position is never lost.
/// More states can be added with <see cref="AddState"/>.
/// </summary>
public sealed class UiAnimator : Component
{
    public const string Idle = "idle";
    public const string Shake = "Shake";
    public const string SlideIn = "SlideIn";
    public const string SlideOut = "SlideOut";
    public const string CountUp = "CountUp";

    private readonly Dictionary<string, Func<UiAnimator, float, bool>> custom = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float countFrom;
    private float countTo;

    /// <summary>The state playing (or last played), null before the first.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime { get; private set; }

    /// <summary>True once a one-off state (slides, count) has reached its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the animation runs on real time (keeps moving in a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    public float ShakeAmplitude { get; set; } = 12f;
    public float ShakeFrequency { get; set; } = 8f;

    /// <summary>Offset, in the parent's units, the element slides in from and out to.</summary>
    public Vector2 SlideOffset { get; set; } = new(-600f, 0f);
    public float SlideDuration { get; set; } = 0.4f;
    public Ease SlideEase { get; set; } = Ease.OutCubic;

    /// <summary>The text that counts; the text on the same object when unset.</summary>
    public Text? CountText { get; set; }
    public float CountDuration { get; set; } = 1f;

    /// <summary>The number the count ends on; when unset, the number the text shows when the count starts.</summary>
    public float? CountTarget { get; set; }
    public float CountStart { get; set; }
    public int CountDecimals { get; set; }

    /// <summary>Raised with the state's name when a one-off state ends.</summary>
    public event Action<string>? StateFinished;

    private RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>Adds a state: <paramref name="step"/> gets the animator and the state time and returns true when done.</summary>
    public void AddState(string name, Func<UiAnimator, float, bool> step) => custom[name] = step;

    /// <summary>Starts a state from its beginning; an unknown name is logged once and changes nothing.</summary>
    public void Play(string state)
    {
        if (state is not (Idle or Shake or SlideIn or SlideOut or CountUp) && !custom.ContainsKey(state))
        {
            if (warned.Add(state)) Log.Warning($"{Object.Name} has no animation state \"{state}\".");
            return;
        }
        CurrentState = state;
        StateTime = 0f;
        IsFinished = false;
        if (state == CountUp) BeginCount();
        Apply();
    }

    protected internal override void Update()
    {
        if (CurrentState is null || IsFinished) return;
        StateTime += UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var rect = Rect;
        bool done;
        switch (CurrentState)
        {
            case Idle:
                if (rect is not null) rect.AnimatedOffset = Vector2.Zero;
                done = false;
                break;
            case Shake:
                if (rect is not null) rect.AnimatedOffset = new Vector2(ShakeAmplitude * MathF.Sin(2f * MathF.PI * ShakeFrequency * StateTime), 0f);
                done = false;
                break;
            case SlideIn:
            case SlideOut:
                float t = SlideDuration <= 0f ? 1f : StateTime / SlideDuration;
                float k = Easing.Evaluate(SlideEase, t);
                if (rect is not null) rect.AnimatedOffset = CurrentState == SlideIn ? SlideOffset * (1f - k) : SlideOffset * k;
                done = t >= 1f;
                break;
            case CountUp:
                float c = CountDuration <= 0f ? 1f : StateTime / CountDuration;
                var text = CountText ?? GetComponent<Text>();
                if (text is not null) text.Value = GameMath.Fixed(countFrom + (countTo - countFrom) * Easing.Evaluate(Ease.Linear, c), Math.Clamp(CountDecimals, 0, 3));
                done = c >= 1f;
                break;
            default:
                done = custom.TryGetValue(CurrentState!, out var step) && step(this, StateTime);
                break;
        }
        if (!done) return;
        IsFinished = true;
        StateFinished?.Invoke(CurrentState!);
    }

    private void BeginCount()
    {
        countFrom = CountStart;
        var text = CountText ?? GetComponent<Text>();
        if (CountTarget is { } target) countTo = target;
        else if (text is not null && float.TryParse(text.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown)) countTo = shown;
        else countTo = 0f;
    }
}
