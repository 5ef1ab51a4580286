using System.Reflection;

namespace Cubrio.Platform.Systems;

/// <summary>
/// The program's version, set once for every project (<c>Version</c> in Directory.Build.props) and read here
/// from the assembly, so <c>--version</c>, the HTTP User-Agent and the packaged archive's name always agree.
/// </summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, such as "1.0.0".</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>The first 7 digits of the commit the build was made from, or null where the build did not know it.</summary>
    public static string? Commit { get; } = Informational.Split('+') is [_, var commit, ..] && commit.Length >= 7 ? commit[..7] : null;

    /// <summary>What <c>--version</c> prints: "Cubrio 1.0.0 (commit 1a2b3c4)".</summary>
    public static string Describe() => Commit is null ? $"Cubrio {Number}" : $"Cubrio {Number} (commit {Commit})";
}
