namespace JointBrawl.Engine;

/// <summary>
/// An old-television look laid over the game picture while its object is switched on: dark scan
/// lines, a sprinkle of noise that changes every frame, and a brighter band rolling down the
/// screen. It is drawn over the world and under the canvases, so panels and texts stay readable.
/// <see cref="Strength"/> 0 draws nothing. Drawing only: it never changes the game.
/// </summary>
public sealed class OldTvFilter : Component
{
    // This run's switched-on filters (see EngineRun).
    private static List<OldTvFilter> live => EngineRun.Current.TvFilters;

    /// <summary>How strong the look is, 0 (none) to 1 (full).</summary>
    public float Strength { get; set; }
    /// <summary>Distance between two scan lines, in game-picture pixels at 720 lines.</summary>
    public float LineSpacing { get; set; } = 4f;
    /// <summary>Darkness of a scan line at full strength (alpha of black).</summary>
    public float LineDarkness { get; set; } = 0.35f;
    /// <summary>Number of noise specks in the picture at full strength.</summary>
    public int NoiseSpecks { get; set; } = 260;
    /// <summary>Height of the rolling band as a share of the picture.</summary>
    public float RollHeight { get; set; } = 0.12f;
    /// <summary>Picture heights the band travels per real second.</summary>
    public float RollSpeed { get; set; } = 0.9f;
    /// <summary>Tint of the whole picture at full strength (greenish grey, alpha = amount).</summary>
    public Color Tint { get; set; } = new(0.55f, 0.7f, 0.6f, 0.12f);

    /// <summary>The filter drawn this frame: the newest one switched on with a strength above 0, or none.</summary>
    public static OldTvFilter? Active
    {
        get
        {
            for (int i = live.Count - 1; i >= 0; i--)
            {
                var f = live[i];
                if (f.IsActiveAndEnabled && f.Strength > 0f) return f;
            }
            return null;
        }
    }

    internal override void OnEnableInternal() { live.Remove(this); live.Add(this); }
    internal override void OnDisableInternal() => live.Remove(this);
}
