/*
 * Keeps an alarm's voice and music settings as flat string fields, which clipNames and texts
 * gather into arrays for reading by index. SetSlot leads back from an index to the fields, and
 * both ClearVoiceSlots and FillAbsentStrings write through it. The copy constructor of
 * AlarmInstance<T> calls Copy, so two full alarms don't share one settings object.
 */
using System.Text.Json.Serialization;

namespace Dawnbell.Alarm;

/// <summary>The voice settings of an alarm: five slots of clip path and caption, and the music file.</summary>
public sealed class AlarmInstanceExtra : IRecordCopy<AlarmInstanceExtra>
{
    /// <summary>
    /// Must match the cases of SetSlot and the length of both arrays: at 6, ClearVoiceSlots would
    /// throw at index 5.
    /// </summary>
    public const int SlotCount = 5;

    public int alarmID;
    public string alarmVoiceSlot1_clipName = string.Empty;
    public string alarmVoiceSlot1_text = string.Empty;
    public string alarmVoiceSlot2_clipName = string.Empty;
    public string alarmVoiceSlot2_text = string.Empty;
    public string alarmVoiceSlot3_clipName = string.Empty;
    public string alarmVoiceSlot3_text = string.Empty;
    public string alarmVoiceSlot4_clipName = string.Empty;
    public string alarmVoiceSlot4_text = string.Empty;
    public string alarmVoiceSlot5_clipName = string.Empty;
    public string alarmVoiceSlot5_text = string.Empty;
    public string alarmBgmFilepath = string.Empty;

    /// <summary>
    /// Built anew on each read, so assigning to an element leaves the record unchanged; use SetSlot
    /// for that.
    /// </summary>
    [JsonIgnore]
    public string[] clipNames =>
        [alarmVoiceSlot1_clipName, alarmVoiceSlot2_clipName, alarmVoiceSlot3_clipName, alarmVoiceSlot4_clipName, alarmVoiceSlot5_clipName];

    [JsonIgnore]
    public string[] texts =>
        [alarmVoiceSlot1_text, alarmVoiceSlot2_text, alarmVoiceSlot3_text, alarmVoiceSlot4_text, alarmVoiceSlot5_text];

    /// <summary>
    /// A shallow clone is enough, as the fields are an int and immutable strings.
    /// </summary>
    public AlarmInstanceExtra Copy() => (AlarmInstanceExtra)MemberwiseClone();

    /// <summary>Sets slot <paramref name="slot"/> (0 to 4) to a clip path and caption.</summary>
    public void SetSlot(int slot, string clipName, string text)
    {
        // The index is zero-based but the field names count from 1: slot 2 writes the
        // alarmVoiceSlot3 pair.
        switch (slot)
        {
            case 0: (alarmVoiceSlot1_clipName, alarmVoiceSlot1_text) = (clipName, text); break;
            case 1: (alarmVoiceSlot2_clipName, alarmVoiceSlot2_text) = (clipName, text); break;
            case 2: (alarmVoiceSlot3_clipName, alarmVoiceSlot3_text) = (clipName, text); break;
            case 3: (alarmVoiceSlot4_clipName, alarmVoiceSlot4_text) = (clipName, text); break;
            case 4: (alarmVoiceSlot5_clipName, alarmVoiceSlot5_text) = (clipName, text); break;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    /// <summary>Empties the ten slot strings; the music path stays.</summary>
    public void ClearVoiceSlots()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            SetSlot(i, string.Empty, string.Empty);
        }
    }

    /// <summary>Turns absent (null) strings of a parsed record into empty ones.</summary>
    internal void FillAbsentStrings()
    {
        var clips = clipNames;
        var captions = texts;
        for (var i = 0; i < SlotCount; i++)
        {
            // Each half is filled on its own: a null clip with caption "Hi" becomes an empty clip
            // and keeps "Hi".
            SetSlot(i, clips[i] ?? string.Empty, captions[i] ?? string.Empty);
        }

        alarmBgmFilepath ??= string.Empty;
    }
}
