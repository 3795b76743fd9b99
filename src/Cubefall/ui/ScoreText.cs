using System.Globalization;
using Cubefall.Engine;

/// <summary>A text showing a number in plain digits; the text is rebuilt only when the number changes.</summary>
public sealed class ScoreText(UIText? text)
{
    private int _shown = int.MinValue;

    public void Show(int value)
    {
        if (value == _shown || text is null)
        {
            return;
        }

        _shown = value;
        text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
