namespace Cubrio.Kit.Core;

/// <summary>Named kit flags; a member is stored under "extra_" followed by its name.</summary>
public enum PlayerPrefEnum
{
    test_device_id,
    cache_consent_admob,
    level_difficulty,
    played,
    current_placement,
}
