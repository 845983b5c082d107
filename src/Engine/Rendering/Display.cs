namespace GameEngine;

/// <summary>How much the renderer and the scenes may spend on looks. <see cref="Auto"/> leaves the choice to the machine.</summary>
public enum QualityLevel
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>
/// What the window should be: full screen or not, the frame-rate cap, the FPS counter and the quality level. This object
/// owns those values for the run: the game's settings and the host's window keys write them, the window host applies
/// them at the start of each frame, and anything that draws or builds content reads <see cref="EffectiveQuality"/>.
/// A host without a window keeps them only.
/// </summary>
public sealed class Display
{
    /// <summary>The caps a player can choose, frames per second; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [30, 60, 120, 144, 0];

    private bool _fullScreen, _showFps;
    private int _frameRateCap = 60;
    private QualityLevel _quality;
    private QualityLevel _autoQuality = QualityLevel.Medium;

    /// <summary>
    /// Raised after a value the player or the window's keys set here changed (on the thread that changed it, the main
    /// thread); <see cref="AutoQuality"/> is the machine's measurement, read each frame, and is not announced.
    /// </summary>
    public event Action? Changed;

    /// <summary>A borderless window covering the monitor instead of a window.</summary>
    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value); }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameRateCap { get => _frameRateCap; set => Set(ref _frameRateCap, Math.Max(0, value)); }

    /// <summary>
    /// A cap given for this run only (the command line); while set it wins over <see cref="FrameRateCap"/>, which the
    /// player can still change for later runs.
    /// </summary>
    public int? FrameRateCapOverride { get; set; }

    /// <summary>The cap the host applies: the override when there is one, else the player's.</summary>
    public int EffectiveFrameRateCap => FrameRateCapOverride ?? _frameRateCap;

    /// <summary>A small frame-rate readout in a corner of the window.</summary>
    public bool ShowFps { get => _showFps; set => Set(ref _showFps, value); }

    /// <summary>The level the player asked for.</summary>
    public QualityLevel Quality { get => _quality; set => Set(ref _quality, Enum.IsDefined(value) ? value : QualityLevel.Auto); }

    /// <summary>What <see cref="QualityLevel.Auto"/> stands for on this machine; whoever measures the machine sets it.</summary>
    public QualityLevel AutoQuality
    {
        get => _autoQuality;
        set => _autoQuality = value is QualityLevel.Low or QualityLevel.Medium or QualityLevel.High ? value : QualityLevel.Medium;
    }

    /// <summary>
    /// A level given for this run only (the command line); while set it wins over <see cref="Quality"/>, which the player
    /// can still change for later runs.
    /// </summary>
    public QualityLevel? QualityOverride { get; set; }

    /// <summary>The level asked for in this run: the override when there is one, else the player's (may be Auto).</summary>
    public QualityLevel ChosenQuality => QualityOverride ?? _quality;

    /// <summary>The level in force: <see cref="ChosenQuality"/>, with <see cref="QualityLevel.Auto"/> resolved.</summary>
    public QualityLevel EffectiveQuality => ChosenQuality == QualityLevel.Auto ? _autoQuality : ChosenQuality;

    /// <summary>Frames per second as the window host last measured them; 0 without a window.</summary>
    public int MeasuredFps { get; set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}
