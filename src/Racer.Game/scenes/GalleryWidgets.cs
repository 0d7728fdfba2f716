using Racer.Engine;

namespace Racer.Game.Scenes;

/// <summary>The gallery's canvas: one of each widget, laid out in columns.</summary>
public static class GalleryWidgets
{
    public static void Build(World world)
    {
    }
}
