using System.Text.Json.Serialization;

namespace Dawnbell.Alarm;

/// <summary>The full alarm record: the plain fields followed by <see cref="extraSetting"/>.</summary>
public class AlarmInstance<T> : AlarmInstance
    where T : class, IRecordCopy<T>, new()
{
    public T extraSetting = new();

    public AlarmInstance()
    {
    }

    /// <summary>Copies the plain fields; <see cref="extraSetting"/> starts empty.</summary>
    public AlarmInstance(AlarmInstance other)
        : base(other)
    {
    }

    /// <summary>Copies all fields, the extra settings included.</summary>
    public AlarmInstance(AlarmInstance<T> other)
        : base(other) => extraSetting = other.extraSetting.Copy();

    /// <summary>A plain record with the six fields copied.</summary>
    [JsonIgnore]
    public AlarmInstance WithoutGenericT => new(this);
}
