using System.Numerics;

namespace Racer.Engine.UI;

// Maps a rect's local point (origin at its pivot) to canvas units: canvas = Offset + Scale * local.
internal readonly record struct UiSpace(Vector2 Offset, Vector2 Scale)
{
    public Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    public Vector2 ToLocal(Vector2 canvas) => new(
        Scale.X == 0f ? 0f : (canvas.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (canvas.Y - Offset.Y) / Scale.Y);
}
