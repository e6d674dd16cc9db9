using Puppix.Motions;

namespace Puppix.Settings;

/// <summary>
/// The outcome of loading a character: the model (null when its settings or model data could not
/// be used), the settings, the fade data of every loaded motion and every problem met, each
/// naming its file.
/// </summary>
public sealed class ModelLoadResult
{
    public required PuppixModel? Model { get; init; }

    public required ModelSettings? Settings { get; init; }

    public required IReadOnlyList<MotionFade> Fades { get; init; }

    public required IReadOnlyList<string> Errors { get; init; }
}
