/*
 * Checks the ringing panel's texts for late and punctual rings, and how loud the ring is with and
 * without the gentle ramp. Each test builds its own ringing fixture, saves an alarm, lets it ring,
 * then reads the labels or the playing voices. The ramp is tested twice: through the mixer over
 * three simulated minutes, and as the bare function RampFraction.
 */
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Alarm;

/// <summary>What the ring panel says about a late ring, and the gentle volume ramp.</summary>
public sealed class RingPanelTests
{
    private const string Ohayou = "alarm_ohayou.wav";

    [Theory]
    [InlineData(LanguageType.English, "Ringing late: due at 06:50")]
    [InlineData(LanguageType.Japanese, "遅れて鳴っています（06:50のアラーム）")]
    public void AMissedRingThatRingsLateSaysSoWithItsTime(LanguageType language, string expected)
    {
        using var rig = new RingingFixture();
        rig.World.Localization.CurrentLanguage = language;
        var alarm = RingingFixture.Alarm(0, (0, Ohayou));
        // This time has already passed when the alarm is saved, so it rings late. The panel must
        // show the due time, not the time of the ring.
        alarm.clock = new AlarmInstanceClock(2026, 1, 5, 6, 50, 0);
        alarm.repeater = AlarmInstanceRepeater.NoRepeat;
        rig.Save(alarm);
        rig.WaitForRing(10);

        Assert.Equal("06:50", Text(rig, "Clock"));
        Assert.Equal(expected, Text(rig, "Late"));
        Assert.True(rig.Panel.Late);
    }

    [Fact]
    public void ARingOnTimeSaysNothingOfBeingLate()
    {
        using var rig = new RingingFixture();
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));

        Assert.Equal("07:00", Text(rig, "Clock"));
        Assert.Equal(string.Empty, Text(rig, "Late"));
        Assert.False(rig.Panel.Late);
    }

    [Fact]
    public void WithTheGentleRampTheRingRisesOverThirtySecondsAndStillSoundsMinutesLater()
    {
        using var rig = new RingingFixture(new AppSettings { GentleVolumeRamp = true });
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou), (1, "alarm_nee.wav")));
        var fired = rig.World.Time.UnscaledTime;
        var shares = new List<(double At, float Share)>();
        for (var t = 0f; t < 180; t += 0.25f)
        {
            rig.Host.Step(0.25f);
            if (rig.AlarmVoices.FirstOrDefault(v => v.IsPlaying) is { } voice)
            {
                // Dividing by the alarm stream's fraction cancels the stream volume and leaves
                // only the ramp's share, where 1 is full volume.
                shares.Add((rig.World.Time.UnscaledTime - fired, voice.EffectiveGain / rig.Mixer.Streams.Fraction(StreamType.STREAM_ALARM)));
            }
        }

        // The share grows by 0.9 / 30 = 0.03 a second from 0.1, so the limit of 0.2 allows the
        // first voice to start a little over three seconds after the ring.
        Assert.InRange(shares.First().Share, RingVolumes.RampStart, 0.2f);
        // At 15 seconds the line stands at 0.55. The upper limit leaves about three seconds for a
        // pause between voices before the next sample.
        Assert.InRange(shares.First(s => s.At >= 15).Share, 0.5f, 0.65f);
        Assert.All(shares.Where(s => s.At >= RingVolumes.RampSeconds + 0.5), s => Assert.Equal(1f, s.Share, 3));
        // The small tolerance absorbs float rounding between samples.
        Assert.True(shares.Zip(shares.Skip(1)).All(p => p.Second.Share >= p.First.Share - 1e-4f), "the ring got quieter");
        // Samples are taken only while a voice plays, so one this late proves that the ring still
        // sounds near the end of the three minutes.
        Assert.Contains(shares, s => s.At >= 175);
        Assert.True(rig.Panel.Sounding);

        rig.TapAndGoHome("Wakeup");
        // The ramp belongs to the stream, not to a voice, so it must stand at full once the ring
        // is over.
        Assert.Equal(1f, rig.Mixer.StreamRamp(StreamType.STREAM_ALARM));
    }

    [Fact]
    public void WithoutTheSettingTheRingSoundsAtItsFullVolumeFromItsFirstVoice()
    {
        using var rig = new RingingFixture();
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        Assert.True(rig.Host.RunUntil(() => rig.AlarmVoices.Any(), 3));

        Assert.Equal(1f, rig.Mixer.StreamRamp(StreamType.STREAM_ALARM));
        Assert.Equal(rig.Mixer.Streams.Fraction(StreamType.STREAM_ALARM), rig.AlarmVoices.First().EffectiveGain, 3);
    }

    /// <summary>
    /// The line is 0.1 + 0.9 × seconds / 30: 15 seconds give 0.1 + 0.45 = 0.55. Beyond 30 seconds
    /// it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(15, 0.55f)]
    [InlineData(30, 1f)]
    [InlineData(600, 1f)]
    public void TheRampRisesInAStraightLineFromATenthToTheFullVolume(double seconds, float share) =>
        Assert.Equal(share, RingVolumes.RampFraction(seconds), 3);

    private static string Text(RingingFixture rig, string node) => rig.World.FindPath("Canvas/AlarmPanel/" + node)!.GetComponent<Label>()!.Text;
}
