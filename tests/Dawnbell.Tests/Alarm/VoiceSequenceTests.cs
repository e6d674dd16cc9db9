/*
 * Runs VoiceSequence as a coroutine in a world on virtual time and checks which voices it plays,
 * when and from where. Voice writes a tone to a WAV file and enters it in the catalogue, and Start
 * builds the sequence over that catalogue and sets it going on an Owner component. The sequence
 * hands its clips to Character, which keeps them in order for the tests to compare. Voices must be
 * made before the run reaches them, because captions are looked up in the catalogue by name.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Sound;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Alarm;

/// <summary>The voice sequence on its own, on the virtual clock, with the silent output and a stand-in character.</summary>
public sealed class VoiceSequenceTests : IDisposable
{
    private readonly AudioRig rig = new();
    private readonly Character character = new();
    private readonly List<SoundData> catalogue = [];

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Slots are numbered from 1 and an empty one keeps its number, so "a", null, "b" plays slots 1
    /// and 3.
    /// </summary>
    [Fact]
    public void EachVoiceIsDecodedOnceAndPlaysFromMemoryRoundAfterRound()
    {
        var a = Voice("a", 0.5f);
        Voice("b", 0.3f);
        var sequence = Start(["a", null, "b"]);

        Assert.True(rig.Host.RunUntil(() => sequence.Rounds == 1, 5));
        Assert.Equal([1, 3], sequence.PlayedSlots);

        // The files are gone after the first round: the voices still play, from memory.
        File.Delete(a);
        File.Delete(Path.Combine(rig.DataFolder, "b.wav"));
        Assert.True(rig.Host.RunUntil(() => sequence.Rounds == 3, 10));
        Assert.Equal(["a", "b", "a", "b", "a", "b"], character.Spoken);
        // Clips 0 and 2 are "a" in the first and second round. The same object in both shows that
        // it was not decoded again.
        Assert.Same(character.Clips[0], character.Clips[2]);
        Assert.False(sequence.FallbackSounding);
    }

    [Fact]
    public void EachVoiceWaitsForTheEndOfTheOneBeforeAndTheRoundsPauseBetween()
    {
        Voice("a", 0.5f);
        Voice("b", 0.3f);
        var sequence = Start(["a", "b"]);
        var starts = new List<(int Slot, double At)>();
        sequence.SlotStarted += (slot, _) => starts.Add((slot, rig.World.Time.UnscaledTime));

        Assert.True(rig.Host.RunUntil(() => starts.Count == 3, 10, 0.05f));
        Assert.Equal([1, 2, 1], starts.Select(s => s.Slot));
        // Voice "a" lasts 0.5 seconds, so "b" may start 0.5 to 0.6 seconds after it. The next
        // bound adds the pause between rounds to the 0.3 seconds of "b".
        Assert.InRange(starts[1].At - starts[0].At, 0.5, 0.6);
        Assert.InRange(starts[2].At - starts[1].At, 0.3 + VoiceSequence.RepeatPauseSeconds, 0.45 + VoiceSequence.RepeatPauseSeconds);
    }

    [Fact]
    public void AfterStopNoFurtherVoiceStartsAndThePlayingOneIsNotCutOff()
    {
        Voice("a", 0.5f);
        Voice("b", 0.3f);
        var sequence = Start(["a", "b"]);
        Assert.True(rig.Host.RunUntil(() => sequence.PlayingSlot == 1, 2, 0.05f));

        sequence.Stop();
        rig.Host.Run(0.2f);
        // Stop came while "a" was sounding. After 0.2 of its 0.5 seconds it must still be in the
        // mixer.
        Assert.Single(rig.Mixer!.Voices);
        rig.Host.Run(5);
        Assert.Equal(["a"], character.Spoken);
        Assert.Equal(0, sequence.PlayingSlot);
    }

    [Theory]
    [InlineData(LanguageType.Japanese, VoiceSequence.FallbackVoiceJapanese)]
    [InlineData(LanguageType.English, VoiceSequence.FallbackVoiceEnglish)]
    public void WithNothingThatCanPlayTheFallbackLineOfTheLanguageRings(LanguageType language, string line)
    {
        // Two ways to fail: "gone" is in the catalogue but has no file, and "unknown" has no entry
        // at all.
        catalogue.Add(new SoundData(Path.Combine(rig.DataFolder, "gone.wav"), "gone", string.Empty, false));
        var sequence = Start(["gone", "unknown"], language);

        Assert.True(rig.Host.RunUntil(() => sequence.FallbackSounding, 3));
        Assert.Equal([line], character.Spoken);
        Assert.Empty(sequence.PlayedSlots);
    }

    private VoiceSequence Start(string?[] captions, LanguageType language = LanguageType.Japanese)
    {
        var sequence = new VoiceSequence(captions, name => catalogue.FirstOrDefault(e => e.name == name), rig.Player, character, language);
        // Run is a coroutine and needs a component to drive it, so an otherwise empty Owner is
        // added to a node.
        rig.World.CreateNode("Owner").AddComponent<Owner>().StartCoroutine(sequence.Run());
        return sequence;
    }

    private string Voice(string name, float seconds)
    {
        var path = Path.Combine(rig.DataFolder, name + ".wav");
        File.WriteAllBytes(path, WavEncoder.Encode(AudioRig.Tone(name, seconds)));
        catalogue.Add(new SoundData(path, name, string.Empty, false));
        return path;
    }

    private sealed class Owner : Component
    {
    }

    private sealed class Character : IRingCharacter
    {
        public List<AudioClip> Clips { get; } = [];

        public IEnumerable<string> Spoken => Clips.Select(c => c.Name);

        public bool HasMusic => false;

        public void RequestMotion(string motionName)
        {
        }

        public void RequestMatchingMotion(string voiceName)
        {
        }

        public void Speak(AudioClip clip) => Clips.Add(clip);
    }
}
