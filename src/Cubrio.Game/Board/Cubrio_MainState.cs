namespace Cubrio.Game.Board;

public enum State
{
    Home = 0,
    Ingame = 1,
    GameOver = 2,
    Pause = 3,
    Waiting = 4,
    MoreApp = 5,
    ShowReward = 6,
    Exit = 7,
}

public enum TypePlay
{
    Normal = 0,
    Tutorial = 1,
}

/// <summary>The two global mode values: which screen the game is in, and whether this game is the tutorial.</summary>
public static class Cubrio_MainState
{
    public static State state = State.Home;

    public static TypePlay typePlay = TypePlay.Normal;

    public static void SetState(State newState) => state = newState;

    public static State GetState => state;

    /// <summary>Back to the values of a fresh process; a new engine (a test, say) starts from here.</summary>
    internal static void ResetForNewProcess()
    {
        state = State.Home;
        typePlay = TypePlay.Normal;
    }
}
