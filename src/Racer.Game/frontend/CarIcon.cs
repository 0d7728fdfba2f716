/*
 * Composes the picture from tinted circle and rounded sprites under one root, added back to front
 * so that later parts cover earlier ones. Sizes and positions are written for a 400 by 160 layout,
 * and Build's local helper scales each of them to the asked width. The car faces right, with its
 * headlamp at positive x.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>A flat side view of a car in its paint, for cards that name a car.</summary>
internal static class CarIcon
{
    public static RectTransform Build(Transform parent, string name, Color paint, Vector2 position, float width)
    {
        // A width of 200 gives s = 0.5: the root is 80 high and the 380 by 70 body becomes 190 by
        // 35.
        float s = width / 400f;
        var root = Ui.Rect(parent, name, new Vector2(width, 160f * s), position);
        void Part(string part, string? sprite, Vector2 size, Vector2 at, Color color)
        {
            var image = Ui.Image(root.Transform, part, sprite, size * s, at * s);
            image.Color = color;
            // Keeps the icon from catching clicks meant for the card behind it.
            image.RaycastTarget = false;
        }
        // The cabin takes 70% of each paint channel, which sets it apart from the body.
        var shade = new Color(paint.R * 0.7f, paint.G * 0.7f, paint.B * 0.7f);
        Part("Shadow", "circle", new Vector2(380f, 30f), new Vector2(0f, -62f), new Color(0f, 0f, 0f, 0.45f));
        Part("Cabin", "rounded", new Vector2(200f, 80f), new Vector2(-10f, 30f), shade);
        Part("Window Front", "rounded", new Vector2(80f, 52f), new Vector2(40f, 32f), new Color(0.55f, 0.7f, 0.85f));
        Part("Window Rear", "rounded", new Vector2(80f, 52f), new Vector2(-60f, 32f), new Color(0.55f, 0.7f, 0.85f));
        Part("Body", "rounded", new Vector2(380f, 70f), new Vector2(0f, -15f), paint);
        Part("Headlamp", "rounded", new Vector2(24f, 14f), new Vector2(178f, -5f), new Color(1f, 0.95f, 0.75f));
        Part("Taillamp", "rounded", new Vector2(20f, 14f), new Vector2(-180f, -5f), new Color(0.85f, 0.1f, 0.1f));
        foreach (var x in new[] { -110f, 115f })
        {
            Part("Tyre " + x, "circle", new Vector2(76f, 76f), new Vector2(x, -48f), new Color(0.05f, 0.05f, 0.06f));
            Part("Rim " + x, "circle", new Vector2(38f, 38f), new Vector2(x, -48f), new Color(0.75f, 0.77f, 0.8f));
        }
        return root;
    }
}
