namespace Cubrio.Kit.Core;

/// <summary>Something whose subscribers can all be dropped at once.</summary>
public interface IAction
{
    void Destroy();
}

/// <summary>Holds a multicast callback without arguments; the kit's one-shot notifications are such holders.</summary>
public class BaseAction : IAction
{
    public Action? Action { get; set; }

    public void Invoke() => Action?.Invoke();

    public virtual void Destroy() => Action = null;

    public static BaseAction operator +(BaseAction holder, Action subscriber)
    {
        holder.Action += subscriber;
        return holder;
    }

    public static BaseAction operator -(BaseAction holder, Action subscriber)
    {
        holder.Action -= subscriber;
        return holder;
    }
}

/// <summary>Holds a multicast callback with one argument.</summary>
public class BaseAction<T> : IAction
{
    public Action<T>? Action { get; set; }

    public void Invoke(T value) => Action?.Invoke(value);

    public virtual void Destroy() => Action = null;

    public static BaseAction<T> operator +(BaseAction<T> holder, Action<T> subscriber)
    {
        holder.Action += subscriber;
        return holder;
    }

    public static BaseAction<T> operator -(BaseAction<T> holder, Action<T> subscriber)
    {
        holder.Action -= subscriber;
        return holder;
    }
}

/// <summary>A bool notification, created with one subscriber that writes a console line.</summary>
public sealed class BooleanAction : BaseAction<bool>
{
    public BooleanAction() => Action = v => KitConsole.Write($"I just executed Event 6 with {v}");
}

/// <summary>An int notification, created with one subscriber that writes a console line.</summary>
public sealed class IntAction : BaseAction<int>
{
    public IntAction() => Action = v => KitConsole.Write($"I just executed Event 6 with {v}");
}
