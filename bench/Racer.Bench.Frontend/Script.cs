using Racer.Engine.Core;
using Racer.Engine.Raylib;
using Racer.Engine.UI;

namespace Racer.Bench.Frontend;

/// <summary>Steps run one after another from the host's frame hook: each waits for its condition, acts, and may save a picture.</summary>
public sealed class Script
{
    private sealed record Step(Func<bool> Ready, Action Act, string? Shot, int Settle);

    private readonly List<Step> steps = new();
    private int index;
    private int settled = -1;

    public bool Done => index >= steps.Count;

    public Script When(Func<bool> ready, Action act, string? shot = null, int settle = 20)
    {
        steps.Add(new Step(ready, act, shot, settle));
        return this;
    }

    public Script Then(Action act, string? shot = null, int settle = 20) => When(() => true, act, shot, settle);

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
