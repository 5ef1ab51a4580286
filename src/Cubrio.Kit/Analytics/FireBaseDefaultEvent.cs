namespace Cubrio.Kit.Analytics;

/// <summary>Once-per-installation events; a member name is both the event and the stored flag that marks it sent.</summary>
public enum FireBaseDefaultEvent
{
    my_first_open,
    my_first_game_play,
    my_first_action,
    my_first_game_win,
}
