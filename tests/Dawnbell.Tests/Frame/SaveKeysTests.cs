/*
 * Checks the declared store keys: names must not repeat, and keys built at run time must get the
 * expected name. The inherited fixture supplies an empty store, so Get shows the defaults.
 */
using System.Reflection;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class SaveKeysTests : SaveDataFixture
{
    /// <summary>
    /// Sees public static fields only; keys made by methods such as AlarmInstance stay outside the
    /// uniqueness check.
    /// </summary>
    private static readonly StoreKey[] Declared = [.. typeof(SaveKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => f.GetValue(null))
        .OfType<StoreKey>()];

    [Fact]
    public void Every_key_name_is_declared_once()
    {
        var repeated = Declared.GroupBy(k => k.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
        // Without this, reflection that found nothing would pass the check above.
        Assert.True(Declared.Length > 50);
    }

    [Theory]
    [InlineData(0, "AlarmInstance_0")]
    [InlineData(4, "AlarmInstance_4")]
    public void Alarm_keys_carry_the_alarm_id(int id, string name) => Assert.Equal(name, SaveKeys.AlarmInstance(id).Name);

    [Fact]
    public void Keys_with_run_time_names_and_defaults()
    {
        Assert.Equal("ASSET_BUNLDE_INFO_c001_f_voice", SaveKeys.AssetBundleInfo("c001_f_voice").Name);
        Assert.Equal("VOLUME_DATA_STREAM_ALARM", SaveKeys.VolumeData("STREAM_ALARM").Name);
        Assert.Equal("built-in", SaveKeys.SpeakPartBundle.Get(Store, "built-in"));
        Assert.Equal("0", SaveKeys.CurrentTime.Get(Store));
        Assert.Equal(0.33f, SaveKeys.MinOrthoSize.Get(Store));
    }
}
