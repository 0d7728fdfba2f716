using System.Diagnostics;
using System.Globalization;

namespace Racer.Engine.Raylib.Diagnostics;

/// <summary>
/// Where a profiled host's frames go: time in each phase (the driver is made to finish each phase before the next
/// starts, which costs a little overall) and what the scene drawer drew. Totals since the last <see cref="Reset"/>.
/// </summary>
public sealed class FrameProfile
{
    public int Frames { get; private set; }
    public double UpdateMs { get; private set; }
    public double ShadowMs { get; private set; }
    public double SceneMs { get; private set; }
    public double UiMs { get; private set; }
    public double PresentMs { get; private set; }
    public long DrawCalls { get; private set; }
    public long ShadowDrawCalls { get; private set; }
    public long Renderers { get; private set; }
    public long Triangles { get; private set; }
    public long PixelLights { get; private set; }
    public long GroundLights { get; private set; }

    public void Reset()
    {
        Frames = 0;
        UpdateMs = ShadowMs = SceneMs = UiMs = PresentMs = 0;
        DrawCalls = ShadowDrawCalls = Renderers = Triangles = PixelLights = GroundLights = 0;
    }

    internal void Add(in FrameSample s)
    {
        Frames++;
        UpdateMs += Ms(s.Update);
        ShadowMs += Ms(s.Shadow);
        SceneMs += Ms(s.Scene - s.Shadow);
        UiMs += Ms(s.Ui);
        PresentMs += Ms(s.Present);
        DrawCalls += s.DrawCalls;
        ShadowDrawCalls += s.ShadowDrawCalls;
        Renderers += s.Renderers;
        Triangles += s.Triangles;
        PixelLights += s.PixelLights;
        GroundLights += s.GroundLights;
    }

    /// <summary>One line of per-frame means.</summary>
    public override string ToString()
    {
        if (Frames == 0) return "no frames profiled";
        double n = Frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"per frame: update {UpdateMs / n:F2} ms, shadow {ShadowMs / n:F2} ms, scene {SceneMs / n:F2} ms, ui {UiMs / n:F2} ms, present {PresentMs / n:F2} ms; " +
            $"{Renderers / n:F0} renderers, {DrawCalls / n:F0} draw calls (+{ShadowDrawCalls / n:F0} shadow), {Triangles / n / 1000:F1}k triangles, {PixelLights / n:F1} pixel lights, {GroundLights / n:F1} lights on the ground");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>The raw figures of one frame, in stopwatch ticks.</summary>
internal struct FrameSample
{
    public long Update, Shadow, Scene, Ui, Present;
    public int DrawCalls, ShadowDrawCalls, Renderers, Triangles, PixelLights, GroundLights;
}
