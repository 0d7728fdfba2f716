/*
 * Renders wheel designs to raw RGBA bytes and checks the pictures by counting pixels instead of
 * comparing them with stored images. One test compares designs pair by pair through Differing, one
 * recolours a design and counts its spokes along a circle, and one checks that WheelIcon.Of hands
 * out shared pictures.
 */
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Vehicles;

public class WheelIconTests
{
    // The share of pixels whose colour differs clearly between two pictures of one size.
    private static float Differing(byte[] a, byte[] b)
    {
        int differ = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // Sums the gaps of all four channels, so d runs from 0 to 1020. A shade off by 15 in
            // each channel gives exactly 60 and does not count as different.
            int d = Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) + Math.Abs(a[i + 3] - b[i + 3]);
            if (d > 60) differ++;
        }
        return differ / (a.Length / 4f);
    }

    [Fact]
    public void Every_rim_design_draws_a_picture_of_its_own()
    {
        var pictures = WheelDesigns.All.Select(d => (d.Name, Pixels: WheelIcon.Pixels(d, 64))).ToArray();
        for (int i = 0; i < pictures.Length; i++)
        for (int j = i + 1; j < pictures.Length; j++)
        {
            float share = Differing(pictures[i].Pixels, pictures[j].Pixels);
            // At 64 by 64 there are 4,096 pixels, so a pair needs at least 164 differing ones to
            // pass.
            Assert.True(share > 0.04f, $"{pictures[i].Name} and {pictures[j].Name} differ in only {share:P1} of their pixels");
        }
    }

    [Fact]
    public void The_picture_shows_the_spokes_the_design_names()
    {
        // Walking a circle inside the rim crosses each spoke once: count the runs of spoke colour.
        foreach (var design in WheelDesigns.All.Where(d => d.Layout is SpokeLayout.Straight or SpokeLayout.Star))
        {
            const int size = 128;
            // Magenta spokes on a green rim let the colour test below tell the two apart whatever
            // colours the design has.
            var pixels = WheelIcon.Pixels(design with { Spoke = new Racer.Engine.Core.Color(1f, 0f, 1f), Rim = new Racer.Engine.Core.Color(0f, 1f, 0f) }, size);
            int runs = 0;
            bool was = false;
            float radius = (size / 2f - 1f) * design.RimShare * 0.7f;
            // Half-degree steps; step 720 lands on the angle of step 0, which itself only sets the
            // starting state.
            for (int step = 0; step <= 720; step++)
            {
                double a = Math.PI * 2 * step / 720;
                int x = (int)(size / 2f + Math.Cos(a) * radius), y = (int)(size / 2f - Math.Sin(a) * radius);
                int i = (y * size + x) * 4;
                bool spoke = pixels[i] > 150 && pixels[i + 1] < 100 && pixels[i + 2] > 150;
                // The walk ends where it began, so a spoke under the start is entered at the end.
                if (step > 0 && spoke && !was) runs++;
                was = spoke;
            }
            Assert.True(runs == design.Spokes, $"{design.Name}: {runs} spokes seen, {design.Spokes} named");
        }
    }

    [Fact]
    public void A_style_outside_the_list_shows_the_stock_rim_and_pictures_are_shared()
    {
        Assert.Same(WheelIcon.Of(0), WheelIcon.Of(999));
        Assert.Same(WheelIcon.Of(3), WheelIcon.Of(3));
        Assert.Equal(96, WheelIcon.Of(3).Width);
    }
}
