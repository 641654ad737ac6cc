using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>Measures text for layout. The window installs one that matches its font; the default approximates.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of plain text in pixels at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Distance between two lines' baselines in pixels at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}
