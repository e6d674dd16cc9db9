using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Sound;

/// <summary>
/// The native stream volumes, wrapped, and the steps saved in the store under "VOLUME_DATA_" plus the stream's name;
/// <c>World.VolumeManager</c>.
/// </summary>
public sealed class VolumeManager(INativeVolumeManager? native, IKeyValueStore store)
{
    /// <summary>Whether the volume keys change the alarm stream.</summary>
    public bool isPhysicalVolumeButtonAlarmStream
    {
        get => CallWithReturnValue("GetIsPhysicalVolumeButtonAlarmStream", v => v.GetIsPhysicalVolumeButtonAlarmStream(), false);
        set => Call("SetPhysicalVolumeButtonToAlarmStream", v => v.SetPhysicalVolumeButtonToAlarmStream(value));
    }

    /// <summary>The stream's current step; -1 when the call fails.</summary>
    public int GetVolume(StreamType type) => CallWithReturnValue("GetVolume", v => v.GetVolume((int)type), -1);

    /// <summary>The stream's highest step; -1 when the call fails.</summary>
    public int GetMaxVolume(StreamType type) => CallWithReturnValue("GetMaxVolume", v => v.GetMaxVolume((int)type), -1);

    public void SetVolume(StreamType type, float fraction) => Call("SetVolume", v => v.SetVolume((int)type, fraction));

    /// <summary>Stores the stream's current step. A failed reading (-1) is not stored, so a later restore does not silence the stream.</summary>
    public void SaveCurrentVolume(StreamType type)
    {
        var step = GetVolume(type);
        if (step < 0)
        {
            Log.Warning($"SaveCurrentVolume -> No volume to save for {type}");
            return;
        }

        SaveKeys.VolumeData(type.ToString()).Set(store, step);
    }

    /// <summary>The stored step; 0 when none is stored.</summary>
    public int LoadCurrentVolumeInt(StreamType type) => SaveKeys.VolumeData(type.ToString()).Get(store);

    /// <summary>The stored step as a fraction of the stream's highest step; 0 when the highest step is unknown (-1 or 0).</summary>
    public float LoadCurrentVolumeFloat(StreamType type)
    {
        var max = GetMaxVolume(type);
        return max <= 0 ? 0f : (float)LoadCurrentVolumeInt(type) / max;
    }

    private INativeVolumeManager? Native()
    {
        if (native is null)
        {
            Log.Warning("VolumeManager is null");
        }

        return native;
    }

    private void Call(string name, Action<INativeVolumeManager> call)
    {
        if (Native() is not { } native)
        {
            return;
        }

        try
        {
            call(native);
        }
        catch (Exception e)
        {
            Log.Error($"Call -> Failed to call method with name '{name}'");
            Log.Error($"ErrorMessage : {e.Message}");
        }
    }

    private T CallWithReturnValue<T>(string name, Func<INativeVolumeManager, T> call, T fallback)
    {
        if (Native() is not { } native)
        {
            return fallback;
        }

        try
        {
            return call(native);
        }
        catch (Exception e)
        {
            Log.Error($"CallWithReturnValue<T> -> Failed to call method with name '{name}'");
            Log.Error($"ErrorMessage : {e.Message}");
            return fallback;
        }
    }
}

/// <summary>How a component reaches the stream volumes through its world.</summary>
public static class VolumeAccess
{
    extension(World world)
    {
        public VolumeManager VolumeManager => new(world.Services.TryGet<INativeVolumeManager>(), world.Store);
    }
}
