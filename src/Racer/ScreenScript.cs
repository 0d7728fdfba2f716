using Racer.Engine.Core;
using Racer.Engine.Raylib;
using Racer.Engine.UI;

namespace Racer;

/// <summary>Steps run one after another from the host's frame hook: each waits for its condition, acts, and may save a picture.</summary>
public sealed class ScreenScript
{
    private sealed record Step(Func<bool> Ready, Action Act, string? Shot, int Settle, Action? Settled);

    private readonly List<Step> steps = new();
    private int index;
    private int settled = -1;

    public bool Done => index >= steps.Count;

    /// <summary>Waits for <paramref name="ready"/>, acts, lets <paramref name="settle"/> frames pass, then saves the picture and runs <paramref name="settled"/>.</summary>
    public ScreenScript When(Func<bool> ready, Action act, string? shot = null, int settle = 20, Action? settled = null)
    {
        steps.Add(new Step(ready, act, shot, settle, settled));
        return this;
    }

    public ScreenScript Then(Action act, string? shot = null, int settle = 20, Action? settled = null) => When(() => true, act, shot, settle, settled);

    /// <summary>The step the script waits at (for a message when it stops short).</summary>
    public int Position => index;

    /// <summary>Called after each drawn frame; returns false once the script is over.</summary>
    public bool Advance(DesktopHost host)
    {
        if (Done) return false;
        var step = steps[index];
        if (settled < 0)
        {
            if (!step.Ready()) return true;
            step.Act();
            settled = 0;
            return true;
        }
        // Let tweens, fades and layout settle before the picture.
        if (++settled < step.Settle) return true;
        if (step.Shot is { } path)
        {
            Screenshots.Save(path);
            Console.WriteLine("saved " + path);
        }
        step.Settled?.Invoke();
        index++;
        settled = -1;
        return !Done;
    }

    public static void Click(string name)
    {
        var button = SceneObject.FindIncludingInactive(name)?.GetComponent<Button>()
                     ?? throw new InvalidOperationException($"There is no button '{name}'.");
        button.OnClick.Invoke();
    }

    public static void Type(string field, string text)
    {
        var input = SceneObject.FindIncludingInactive(field)?.GetComponent<InputField>()
                    ?? throw new InvalidOperationException($"There is no field '{field}'.");
        input.Value = text;
    }
}
