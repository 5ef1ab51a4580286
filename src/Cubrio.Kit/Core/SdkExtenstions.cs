namespace Cubrio.Kit.Core;

/// <summary>Small helpers the SDK adapters share.</summary>
public static class SdkExtenstions
{
    public static bool HasDuplicate<T>(IEnumerable<T> list)
    {
        var seen = new HashSet<T>();
        foreach (var item in list)
        {
            if (!seen.Add(item)) return true;
        }
        return false;
    }

    public static string LowercaseFirstLetter(string text) =>
        string.IsNullOrEmpty(text) || char.IsLower(text[0]) ? text : char.ToLowerInvariant(text[0]) + text[1..];

    /// <summary>Whole days from 1970-01-01 to <paramref name="date"/>, truncated.</summary>
    public static int GetEpochDate(DateTime date) => (int)(date - DateTime.UnixEpoch).TotalDays;

    /// <summary>Today's day number by the engine's wall clock (the system clock when no kernel runs).</summary>
    public static int GetEpochDate() => GetEpochDate(Kernel.kernel is { } k ? k.Engine.Clock.Now : DateTime.Now);

    public static int GetEpochDate(int day, int month, int year) => GetEpochDate(new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Unspecified));
}
