using Racer.Engine.Core;
using Racer.Engine.Video;

namespace Racer.Game.Rewards;

/// <summary>
/// The rewarded video: a drawn trailer of the game. A red car weaves through traffic on a night highway, coins
/// spin in, and three lines of copy follow one another; the last seconds show the reward card.
/// </summary>
internal static class PromoClip
{
    private static readonly string[] Lines = { "Weave through traffic", "Near misses pay coins", "Upgrade your ride" };
    private static readonly Color Road = new(0.13f, 0.13f, 0.16f);
    private static readonly Color Dash = new(0.95f, 0.86f, 0.32f);
    private static readonly Color Gold = new(1f, 0.78f, 0.18f);

    public static VideoClip Create(float length) =>
        new("rewarded-video", length, 1280, 720, 30f, t => Render(t, length));

    private static VideoFrame Render(float t, float length)
    {
        var shapes = new List<VideoShape>();
        float fade = Math.Clamp(MathF.Min(t / 0.6f, (length - t) / 0.6f), 0f, 1f);
        Color F(Color c) => c.WithAlpha(c.A * fade);

        // Sky glow and the road seen from above, lanes running left to right.
        shapes.Add(new VideoShape(VideoShapeKind.Rect, 0f, 0f, 1f, 0.28f, F(new Color(0.08f, 0.1f, 0.22f))));
        shapes.Add(new VideoShape(VideoShapeKind.Rect, 0f, 0.28f, 1f, 0.56f, F(Road)));
        for (int lane = 1; lane < 4; lane++)
        {
            float y = 0.28f + lane * 0.14f - 0.004f;
            for (int i = 0; i < 10; i++)
            {
                float x = Wrap(i / 10f - t * 1.4f);
                shapes.Add(new VideoShape(VideoShapeKind.Rect, x, y, 0.05f, 0.008f, F(Dash)));
            }
        }

        // Traffic drifts back past the player's car, which changes lane every few seconds.
        for (int i = 0; i < 5; i++)
        {
            float x = Wrap(i * 0.23f + 0.1f - t * 0.35f * (1f + (i % 3) * 0.2f)) * 1.3f - 0.15f;
            float y = 0.3f + (i * 7 % 4) * 0.14f + 0.02f;
            var body = (i % 3) switch { 0 => new Color(0.3f, 0.55f, 0.9f), 1 => new Color(0.85f, 0.85f, 0.88f), _ => new Color(0.2f, 0.7f, 0.4f) };
            shapes.Add(new VideoShape(VideoShapeKind.Rect, x, y, 0.12f, 0.09f, F(body)));
        }
        float laneShift = MathF.Sin(t * 0.9f) * 0.5f + 0.5f;
        float carY = 0.3f + 0.02f + (1f + laneShift * 1.6f) * 0.14f;
        var red = new Color(0.88f, 0.1f, 0.12f);
        shapes.Add(new VideoShape(VideoShapeKind.Rect, 0.2f, carY, 0.15f, 0.1f, F(red)));
        shapes.Add(new VideoShape(VideoShapeKind.Rect, 0.24f, carY + 0.015f, 0.06f, 0.07f, F(new Color(0.45f, 0.7f, 0.95f))));
        shapes.Add(new VideoShape(VideoShapeKind.Ellipse, 0.345f, carY + 0.01f, 0.02f, 0.025f, F(new Color(1f, 0.97f, 0.8f))));
        shapes.Add(new VideoShape(VideoShapeKind.Ellipse, 0.345f, carY + 0.065f, 0.02f, 0.025f, F(new Color(1f, 0.97f, 0.8f))));

        // Coins spin above the road: an ellipse whose width follows the spin.
        for (int i = 0; i < 6; i++)
        {
            float spin = MathF.Abs(MathF.Cos(t * 3f + i));
            float x = Wrap(i / 6f - t * 0.25f);
            shapes.Add(new VideoShape(VideoShapeKind.Ellipse, x + (1f - spin) * 0.02f, 0.12f + (i % 2) * 0.06f, 0.04f * spin + 0.004f, 0.07f, F(Gold)));
        }

        float cardStart = length - 4f;
        if (t < cardStart)
        {
            int line = Math.Min(Lines.Length - 1, (int)(t / (cardStart / Lines.Length)));
            shapes.Add(new VideoShape(VideoShapeKind.Text, 0.05f, 0.86f, 0.9f, 0.12f, F(Color.White), Lines[line], 0.08f));
        }
        else
        {
            float card = Math.Clamp((t - cardStart) / 0.5f, 0f, 1f) * fade;
            shapes.Add(new VideoShape(VideoShapeKind.Rect, 0.2f, 0.3f, 0.6f, 0.4f, new Color(0.04f, 0.05f, 0.1f, 0.9f * card)));
            shapes.Add(new VideoShape(VideoShapeKind.Text, 0.2f, 0.36f, 0.6f, 0.14f, new Color(1f, 1f, 1f, card), "HIGHWAY RACER", 0.1f));
            shapes.Add(new VideoShape(VideoShapeKind.Text, 0.2f, 0.52f, 0.6f, 0.1f, Gold.WithAlpha(card), "Your reward is on its way", 0.06f));
        }
        return new VideoFrame(t, new Color(0.02f, 0.02f, 0.06f), shapes);
    }

    private static float Wrap(float x)
    {
        x %= 1f;
        return x < 0f ? x + 1f : x;
    }
}
