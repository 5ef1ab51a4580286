namespace Cubrio.Kit.RemoteConfig;

/// <summary>Remote keys of the remote-overridable databases; the member name is the key.</summary>
public enum RemoteConfigDatabaseKey
{
    game_setting = 0,
    shop_database = 1,
    level_database = 2,
}
