using System.Globalization;
using Nestling.Engine;

namespace Vexa;

/// <summary>A progress bar with a percentage.</summary>
[TemplateComponent]
public class VWindow_Loading : VWindow_base
{
    private static readonly VWorldInstance<VWindow_Loading> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static VWindow_Loading? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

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
        s_instance.Release(this);
        base.OnRemoved();
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the bar and as a whole percentage: 0.456 shows "46 %".</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider is not null) LoadingSlider.Value = progress;
        if (LoadingPercent is not null) LoadingPercent.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100);
    }
}
