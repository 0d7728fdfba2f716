/*
 * Checks the generated clips through their samples, without playing them: each listed name must
 * give an audible clip in range, and the listed loops must join end to start. The last test covers
 * lookup, where repeated requests share one instance and an unknown name throws.
 */
using Racer.Engine.Audio;
using Racer.Engine.Resources;

namespace Racer.Engine.Tests.Audio;

public class ProceduralClipTests
{
    /// <summary>
    /// Taken from the generator's own list, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(ProceduralClips.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_and_within_range(string name)
    {
        var clip = ProceduralClips.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.04f, 12f);
        float peak = 0f;
        double energy = 0;
        foreach (var v in clip.Samples)
        {
            Assert.False(float.IsNaN(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        Assert.InRange(peak, 0.3f, 1f);
        // Mean square, not RMS: 1e-4 corresponds to an RMS of 0.01. It catches a clip that has one
        // loud peak but is otherwise nearly silent.
        Assert.True(energy / clip.SampleCount > 1e-4, "too quiet");
    }

    [Theory]
    [InlineData(ProceduralClips.EngineIdle)]
    [InlineData(ProceduralClips.EngineMid)]
    [InlineData(ProceduralClips.EngineHigh)]
    [InlineData(ProceduralClips.Horn)]
    [InlineData(ProceduralClips.Siren)]
    [InlineData(ProceduralClips.MenuMusic)]
    [InlineData(ProceduralClips.RaceMusic)]
    public void Loops_close_without_a_jump(string name)
    {
        var s = ProceduralClips.Get(name).Samples;
        // The step from the last sample back to the first is no bigger than steps inside the clip.
        float wrap = MathF.Abs(s[0] - s[^1]);
        float biggest = 0f;
        for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
        // A larger step at the seam would be heard as a click on each repeat. The small margin
        // absorbs float rounding.
        Assert.True(wrap <= biggest + 1e-4f, $"wrap step {wrap} > largest step {biggest}");
    }

    [Fact]
    public void Clips_are_made_once_and_are_loadable_by_resource_name()
    {
        Assert.Same(ProceduralClips.Get(ProceduralClips.Horn), ProceduralClips.Get(ProceduralClips.Horn));
        Assert.True(ProceduralClips.Get(ProceduralClips.MenuMusic).Length >= 4f);
        Assert.True(ProceduralClips.Get(ProceduralClips.RaceMusic).Length >= 4f);
        Assert.Throws<ArgumentException>(() => ProceduralClips.Get("kazoo"));

        var resources = new ResourceRegistry();
        ProceduralClips.RegisterAll(resources);
        // The registry must hand out the very instance Get returns, under the clip's name with
        // "Audio/" in front.
        Assert.Same(ProceduralClips.Get(ProceduralClips.Siren), resources.Load<AudioClip>("Audio/siren"));
    }
}
