namespace Cubrio.Kit.RemoteConfig;

// Values that depend on the player's level, read from remote JSON text. The member names are the wire format:
// {"data":[{"key":1,"value":30},{"key":10,"value":45}]}, in ascending "key" order.

/// <summary>The level from which an entry applies.</summary>
public abstract class KeyConditionBase
{
    public int key;
}

public sealed class IntKeyCondition : KeyConditionBase
{
    public int value;
}

public sealed class StringByCondition : KeyConditionBase
{
    public string? value;
}

public sealed class IntByLevelCollection
{
    public IntKeyCondition[]? data;
}

public sealed class StringByLevelCollection
{
    public StringByCondition[]? data;
}

public sealed class IntByLevelCollectionRemote
{
    public RemoteConfigKey key;
    public IntKeyCondition[]? data;
}

public sealed class StringByLevelCollectionRemote
{
    public RemoteConfigKey key;
    public StringByCondition[]? data;
}
