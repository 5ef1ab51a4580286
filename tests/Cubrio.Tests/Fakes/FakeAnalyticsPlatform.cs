using Cubrio.Platform.Services.Analytics;


namespace Cubrio.Tests.Fakes;

/// <summary>
/// A recording analytics platform for the kit's tests: keeps every call, answers the dependency check at
/// once or when the test says, and raises push-messaging events on demand. Single-threaded like the kit.
/// </summary>
public sealed class FakeAnalyticsPlatform : IAnalyticsPlatform
{
    /// <summary>
    /// Holds one source per unanswered check. AnswerDependencyChecks completes them and then
    /// empties the list, so a check is answered once.
    /// </summary>
    private readonly List<TaskCompletionSource<DependencyStatus>> _pendingChecks = [];

    /// <summary>One logged event with a copy of its parameters.</summary>
    public sealed record LoggedEvent(string Name, AnalyticsParameter[] Parameters)
    {
        public bool Has(string parameter) => Parameters.Any(p => p.Name == parameter);

        /// <summary>
        /// The pattern on Name rejects an empty search result, so a missing parameter throws with
        /// both names instead of handing back a blank one. With duplicate names the first wins.
        /// </summary>
        public AnalyticsParameter Parameter(string name) =>
            Parameters.FirstOrDefault(p => p.Name == name) is { Name: not null } p ? p : throw new KeyNotFoundException($"event '{Name}' has no parameter '{name}'");

        public string? Text(string name) => Parameter(name).Text;

        public long Integer(string name) => Parameter(name).Integer;

        public double Number(string name) => Parameter(name).Number;

        public override string ToString() => Parameters.Length == 0 ? Name : $"{Name}({string.Join(", ", Parameters)})";
    }

    public List<LoggedEvent> Events { get; } = [];

    /// <summary>Every SetUserProperty call in order; <see cref="UserProperties"/> holds the last value of each.</summary>
    public List<(string Name, string? Value)> UserPropertyCalls { get; } = [];

    public Dictionary<string, string?> UserProperties { get; } = new(StringComparer.Ordinal);

    public List<string?> UserIds { get; } = [];

    /// <summary>
    /// Null has two meanings here: no id was ever set, or the latest call set null. UserIds tells
    /// them apart.
    /// </summary>
    public string? UserId => UserIds.Count > 0 ? UserIds[^1] : null;

    public List<bool> CollectionCalls { get; } = [];

    public List<string> CrashLines { get; } = [];

    public List<Exception> CrashExceptions { get; } = [];

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus DependencyAnswer { get; set; } = DependencyStatus.Available;

    /// <summary>When false, each check stays pending until <see cref="AnswerDependencyChecks"/>.</summary>
    public bool AnswerDependenciesAtOnce { get; set; } = true;

    public int DependencyChecks { get; private set; }

    public int PendingDependencyChecks => _pendingChecks.Count;

    /// <summary>The installation id answered; null with no <see cref="InstallationIdError"/> answers a cancelled task.</summary>
    public string? InstallationId { get; set; } = "fake-installation-id";

    public Exception? InstallationIdError { get; set; }

    public int InstallationIdRequests { get; private set; }

    /// <summary>
    /// Counts handlers in the delegate's invocation list, so a handler subscribed twice counts as
    /// two. The field is null once the last one is removed, which gives 0.
    /// </summary>
    public int TokenSubscribers => _tokenReceived?.GetInvocationList().Length ?? 0;

    public int MessageSubscribers => _messageReceived?.GetInvocationList().Length ?? 0;

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public IEnumerable<LoggedEvent> EventsNamed(string name) => Events.Where(e => e.Name == name);

    /// <summary>
    /// Searches from the newest event back. On a miss the exception lists the recorded names, so
    /// the failing test shows what was logged instead.
    /// </summary>
    public LoggedEvent Last(string name) => Events.LastOrDefault(e => e.Name == name) ?? throw new InvalidOperationException($"no event '{name}' among: {string.Join(", ", EventNames)}");

    private Action<string>? _tokenReceived;
    private Action<string>? _messageReceived;

    public event Action<string>? TokenReceived
    {
        add => _tokenReceived += value;
        remove => _tokenReceived -= value;
    }

    public event Action<string>? MessageReceived
    {
        add => _messageReceived += value;
        remove => _messageReceived -= value;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        if (AnswerDependenciesAtOnce) return Task.FromResult(DependencyAnswer);
        // Asynchronous continuations keep awaiting code from running inside TrySetResult.
        // Otherwise a continuation that asked for another check could add to _pendingChecks while
        // AnswerDependencyChecks is still looping over it.
        var pending = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingChecks.Add(pending);
        return pending.Task;
    }

    /// <summary>Answers every pending check with <paramref name="status"/>, or <see cref="DependencyAnswer"/>.</summary>
    public void AnswerDependencyChecks(DependencyStatus? status = null)
    {
        foreach (var check in _pendingChecks) check.TrySetResult(status ?? DependencyAnswer);
        _pendingChecks.Clear();
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionCalls.Add(enabled);

    /// <summary>
    /// A span cannot be kept after the call, so the parameters are copied into an array the record
    /// owns.
    /// </summary>
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Events.Add(new LoggedEvent(name, parameters.ToArray()));

    public void SetUserProperty(string name, string? value)
    {
        UserPropertyCalls.Add((name, value));
        // A null value stays in the dictionary as a key with null, so a cleared property differs
        // from one never set.
        UserProperties[name] = value;
    }

    public void SetUserId(string? id) => UserIds.Add(id);

    public Task<string> GetInstallationIdAsync()
    {
        InstallationIdRequests++;
        // The error is looked at first, so it wins even while InstallationId still holds its
        // default.
        if (InstallationIdError is { } error) return Task.FromException<string>(error);
        // Task.FromCanceled accepts only a token that is already cancelled, hence the one made
        // here.
        return InstallationId is { } id ? Task.FromResult(id) : Task.FromCanceled<string>(new CancellationToken(canceled: true));
    }

    public void RaiseToken(string token) => _tokenReceived?.Invoke(token);

    public void RaiseMessage(string from) => _messageReceived?.Invoke(from);

    public void CrashLog(string line) => CrashLines.Add(line);

    public void CrashException(Exception exception) => CrashExceptions.Add(exception);

    /// <summary>Forgets what was recorded (the answers set up stay).</summary>
    public void ClearRecords()
    {
        // Only the lists and the property map are emptied. DependencyChecks,
        // InstallationIdRequests, pending checks and event subscribers carry on unchanged.
        Events.Clear();
        UserPropertyCalls.Clear();
        UserProperties.Clear();
        UserIds.Clear();
        CollectionCalls.Clear();
        CrashLines.Clear();
        CrashExceptions.Clear();
    }
}
