/*
 * Reads the garage's two data files from the content root and puts the results in the world's
 * resources under their own names, prices first and then wheels. A wheel list that cannot be read
 * or parsed ends in a ContentException that names the file and keeps the cause.
 */
using Racer.Engine;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>Loads and checks the garage's price list and the kit's wheel list, and registers both in the world.</summary>
internal static class GarageContent
{
    public static void Register(World world, string root)
    {
        world.Resources.Register(GaragePrices.ResourceName, GaragePriceLoader.Load(Path.Combine(root, GaragePriceLoader.FileName)));
        var wheelsPath = Path.Combine(root, VX_Wheels.ContentFile);
        VX_Wheels wheels;
        try { wheels = VX_Wheels.Parse(ReadWheels(wheelsPath)); }
        catch (KitContentException e)
        {
            // The file is passed separately, so a leading file name is cut from the kit's message
            // to avoid naming it twice.
            string prefix = VX_Wheels.ContentFile + ": ";
            throw new ContentException(VX_Wheels.ContentFile, "wheels", e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message, e);
        }
        world.Resources.Register(VX_Wheels.ResourceName, wheels);
    }

    private static string ReadWheels(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(VX_Wheels.ContentFile, "(file)", $"cannot be read ({e.Message})", e);
        }
    }
}
