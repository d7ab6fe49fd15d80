using System.Globalization;
using Nestling.Engine;

namespace Vexa;

/// <summary>A progress bar with a percentage.</summary>
[TemplateComponent]
public class VWindow_Loading : VWindow_base
{
    public static VWindow_Loading? Instance { get; private set; }

    /// <summary>Slider from 0 to 1; set in the template.</summary>
    public Slider? LoadingSlider;

    /// <summary>The percentage text; set in the template.</summary>
    public Label? LoadingPercent;

    public override void OnCreated()
    {
        base.OnCreated();
        Instance = this;
    }

    public override void OnRemoved()
    {
        if (Instance == this) Instance = null;
        base.OnRemoved();
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the bar and as a whole percentage: 0.456 shows "46 %".</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider is not null) LoadingSlider.Value = progress;
        if (LoadingPercent is not null) LoadingPercent.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100);
    }
}
