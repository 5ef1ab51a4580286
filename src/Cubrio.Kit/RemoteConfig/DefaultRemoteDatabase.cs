using Cubrio.Kit.Analytics;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>The shared remote defaults of a build and the keys resolved as level tables.</summary>
public sealed class DefaultRemoteDatabase
{
    public FireBaseDefaultSetting? setting;
    public List<RemoteConfigDefaultByKey> defaultConfigs = [];
    public RemoteConfigKey[] listIntCollectionKeys = [];
    public RemoteConfigKey[] listStringCollectionKeys = [];
    public DefaultRemoteDatabase? other;

    /// <summary>Takes over every default of <see cref="other"/> whose key this database lacks, in that database's order.</summary>
    public void Copy()
    {
        if (other is null) return;
        foreach (var entry in other.defaultConfigs)
        {
            if (!defaultConfigs.Exists(e => e.key == entry.key)) defaultConfigs.Add(entry);
        }
    }
}
