namespace Dawnbell.Alarm;

/// <summary>A record that can make an independent copy of itself.</summary>
public interface IRecordCopy<out T>
{
    T Copy();
}
