namespace Cubrio.Platform.Systems;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>What the app asks of the operating system. Called by screens and services.</summary>
public interface ISystemServices
{
    /// <summary>Opens an http or https address in the system's browser; false when refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the host to end the app after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    NetworkReachability Reachability { get; }

    /// <summary>Installed memory in megabytes.</summary>
    int SystemMemoryMb { get; }
}
