namespace Racer.Engine.UI;

/// <summary>Measures text for wrapping. The host supplies one backed by its font; widths are in the units of the font size.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize);
    float LineHeight(float fontSize);
}
