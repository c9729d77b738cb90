namespace CubeRally.Platform.Window;

/// <summary>How wide a run of text is drawn, so the UI pass knows where each label's pixels fall.</summary>
internal interface ITextMeasure
{
    float MeasureLine(string text, int start, int end, float px, bool bold);

    float LineHeight(float px);
}
