using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Core;

/// <summary>
/// A copy of the local database of type <typeparamref name="T"/> whose fields the remote JSON text of
/// <see cref="remoteKey"/> overwrites. The text is stored, so the copy is rebuilt at the next start before
/// the fetch; when the key leaves remote configuration the local database applies again.
/// </summary>
public abstract class BaseRemoteDatabase<T> : BaseRemoteDatabaseScript where T : class
{
    private static readonly MethodInfo ShallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public RemoteConfigDatabaseKey remoteKey;

    private PlayerPrefString? _playerPrefString;
    private T? _originDatabase;

    public T? RemoteDatabase { get; private set; }

    /// <summary>The database's JSON shape, from a source-generated context that includes fields.</summary>
    protected abstract JsonTypeInfo<T> JsonType { get; }

    private PlayerPrefString Stored => _playerPrefString ??= new PlayerPrefString(remoteKey.ToString(), "");

    public override Type GetDatabaseType() => typeof(T);

    public override object? GetDatabase() => RemoteDatabase;

    public override void Clear() => Stored.Clear();

    public override void Register(object origin)
    {
        if (origin is not null && origin.GetType() == typeof(T)) _originDatabase = (T)origin;
    }

    public override void LoadRemote()
    {
        if (!FireBaseController.FireBaseRemoteReady)
        {
            if (Stored.Exist) ResolveDatabase();
            else RemoteDatabase = null;
            return;
        }
        var name = remoteKey.ToString();
        if (RemoteConfigController.RemoteHasValue(name))
        {
            var text = RemoteConfigController.GetValue(name).StringValue;
            if (text != Stored.Value)
            {
                Stored.Value = text;
                ResolveDatabase();
            }
            else if (RemoteDatabase is null)
            {
                ResolveDatabase();
            }
            return;
        }
        Clear();
        RemoteDatabase = null;
    }

    /// <summary>A text that does not fit leaves the copy as far as it got; the caller never sees the error.</summary>
    private void ResolveDatabase()
    {
        if (!Stored.Exist)
        {
            RemoteDatabase = null;
            return;
        }
        try
        {
            var copy = _originDatabase is null ? (T)(JsonType.CreateObject?.Invoke() ?? throw new MissingMethodException($"{typeof(T).Name} has no public constructor without parameters")) : (T)ShallowCopy.Invoke(_originDatabase, null)!;
            RemoteDatabase = copy;
            JsonFields.Overwrite(Stored.Value, copy, JsonType);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException
            or FormatException or MissingMethodException or MemberAccessException or TargetInvocationException)
        {
            KitConsole.Warn($"remote database {remoteKey} does not fit {typeof(T).Name}: {ex.Message}");
        }
    }
}
