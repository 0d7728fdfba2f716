namespace Racer.Host.Tests;

/// <summary>A test that needs a virtual screen (<see cref="VirtualScreen"/>): skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualScreen.XvfbPath is null) Skip = "Xvfb is not installed";
    }
}
