using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Engine.UI;

namespace Racer.Game.Race;

/// <summary>Calls out each near miss with its points for a moment.</summary>
internal sealed class NearMissCallout : Component
{
    public const float ShowSeconds = 1.2f;

    public Text? label;
    private float left;

    protected override void OnEnable()
    {
        HudText.Reserve(label);
        VX_PlayerHandler.OnNearMiss += NearMiss;
    }

    protected override void OnDisable() => VX_PlayerHandler.OnNearMiss -= NearMiss;

    /// <summary>The call-out's words, in the player's language.</summary>
    public string nearMissText = "NEAR MISS";

    private void NearMiss(VX_PlayerHandler car, int points, int side)
    {
        if (label is null) return;
        // Put together on the stack: the text keeps the characters and makes a string only when it is drawn.
        Span<char> shown = stackalloc char[64];
        int n = 0;
        if (car.combo >= 2)
        {
            Put(shown, ref n, nearMissText);
            Put(shown, ref n, " x");
            Put(shown, ref n, car.combo);
            Put(shown, ref n, "  +");
        }
        else
        {
            Put(shown, ref n, nearMissText);
            Put(shown, ref n, "  +");
        }
        Put(shown, ref n, points);
        label.SetValue(shown[..n]);
        left = ShowSeconds;
    }

    private static void Put(Span<char> into, ref int at, string part)
    {
        part.CopyTo(into[at..]);
        at += part.Length;
    }

    private static void Put(Span<char> into, ref int at, int number)
    {
        number.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    protected override void Update()
    {
        // The pause menu's overlay is see-through: a call-out would show through it.
        bool hidden = VX_GamePlayHandler.Instance is { paused: true };
        if (label is not null && label.Enabled == hidden) label.Enabled = !hidden;
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f) HudText.Set(label, "");
    }
}
