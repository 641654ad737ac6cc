using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>0.55 × font size per character, lines 1.2 × font size apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 0.55f * fontSize;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
