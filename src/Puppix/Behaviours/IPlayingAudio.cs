namespace Puppix.Behaviours;

/// <summary>The audio source whose output moves the mouth; the host adapts its audio clip to it.</summary>
public interface IPlayingAudio
{
    bool IsPlaying { get; }

    /// <summary>
    /// Copies the most recently played mono samples (-1..1) into <paramref name="destination"/>
    /// and returns how many were written.
    /// </summary>
    int ReadPlayedSamples(Span<float> destination);
}
