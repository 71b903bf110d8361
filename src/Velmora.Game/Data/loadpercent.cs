using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Data;

/// <summary>The loading screen's percentage label; <see cref="ADD"/> is bound to the bar's value-changed event.</summary>
public sealed class loadpercent : Behaviour
{
    public Text? number;
    public Slider? number_slider;

    /// <summary>Label = the bar's value in general number form followed by "%": 45 → "45%", 45.5 → "45.5%".</summary>
    public void ADD()
    {
        if (number is null || number_slider is null) return;
        number.Value = number_slider.Value.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>Moves the loading bar from 0 to 100 over the scene's advance delay, then with the load's own progress.</summary>
public sealed class LoadingBarDriver : Behaviour
{
    public Slider? bar;
    public NW_load? advance;
    private float elapsed;

    protected override void Update()
    {
        if (bar is null || advance is null) return;
        elapsed += Time.DeltaTime;
        var span = Math.Max(advance.delay, 0.001f);
        // 0–90 % while waiting, the last 10 % from the asynchronous load itself.
        var waiting = Math.Min(elapsed / span, 1f) * 90f;
        var loading = advance.operation is { } op ? op.Progress / 0.9f * 10f : 0f;
        bar.Value = MathF.Round(Math.Min(100f, waiting + Math.Min(loading, 10f)));
    }
}
