using Racer.Engine.Core;

namespace Racer.Engine.Video;

/// <summary>
/// The studio's intro, four seconds: night road lines rush past, a car slides in with its lights
/// flashing, the studio's name fades up under it, and everything fades to black.
/// </summary>
public static class StudioIntro
{
    public const float Length = 4f;

    public static VideoClip Create(string studioName = "Racer Studio") =>
        new("studio-intro", Length, 1280, 720, 30f, t => Render(t, studioName));

    private static VideoFrame Render(float t, string studio)
    {
        var shapes = new List<VideoShape>();
        float fade = Math.Clamp(MathF.Min(t / 0.5f, (Length - t) / 0.6f), 0f, 1f);
        Color Faded(Color c) => c.WithAlpha(c.A * fade);

        // Road: a dark band with dashes streaming to the left.
        shapes.Add(new VideoShape(VideoShapeKind.Rect, 0f, 0.55f, 1f, 0.3f, Faded(new Color(0.12f, 0.12f, 0.14f))));
        for (int i = 0; i < 8; i++)
        {
            float x = ((i / 8f) - t * 0.9f) % 1f;
            if (x < 0f) x += 1f;
            shapes.Add(new VideoShape(VideoShapeKind.Rect, x, 0.695f, 0.06f, 0.012f, Faded(new Color(0.95f, 0.85f, 0.3f))));
        }

        // The car eases in from the left and stops in the middle.
        float arrive = Math.Clamp(t / 1.6f, 0f, 1f);
        float carX = -0.35f + 0.67f * (1f - (1f - arrive) * (1f - arrive) * (1f - arrive));
        var body = new Color(0.85f, 0.1f, 0.12f);
        shapes.Add(new VideoShape(VideoShapeKind.Rect, carX, 0.52f, 0.36f, 0.1f, Faded(body)));
        shapes.Add(new VideoShape(VideoShapeKind.Rect, carX + 0.08f, 0.45f, 0.18f, 0.08f, Faded(body)));
        shapes.Add(new VideoShape(VideoShapeKind.Rect, carX + 0.1f, 0.465f, 0.14f, 0.05f, Faded(new Color(0.5f, 0.75f, 0.95f))));
        shapes.Add(new VideoShape(VideoShapeKind.Ellipse, carX + 0.04f, 0.58f, 0.07f, 0.12f, Faded(Color.Black)));
        shapes.Add(new VideoShape(VideoShapeKind.Ellipse, carX + 0.25f, 0.58f, 0.07f, 0.12f, Faded(Color.Black)));
        // Headlights flash twice once the car has stopped.
        float flash = t is > 1.7f and < 2.4f ? 0.5f + 0.5f * MathF.Cos((t - 1.7f) * 6f * MathF.PI) : 0.35f;
        shapes.Add(new VideoShape(VideoShapeKind.Ellipse, carX + 0.33f, 0.53f, 0.04f, 0.04f, Faded(new Color(1f, 0.97f, 0.75f, flash))));

        float title = Math.Clamp((t - 1.8f) / 0.6f, 0f, 1f) * fade;
        shapes.Add(new VideoShape(VideoShapeKind.Text, 0.1f, 0.15f, 0.8f, 0.15f, new Color(1f, 1f, 1f, title), studio, 0.1f));
        shapes.Add(new VideoShape(VideoShapeKind.Text, 0.1f, 0.29f, 0.8f, 0.06f, new Color(0.95f, 0.85f, 0.3f, title), "presents", 0.05f));
        return new VideoFrame(t, new Color(0.02f, 0.02f, 0.05f), shapes);
    }
}
