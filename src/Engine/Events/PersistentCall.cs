using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Events;

/// <summary>What an authored listener passes to its method.</summary>
public enum PersistentArgument
{
    /// <summary>The event's own arguments.</summary>
    EventDefined,
    /// <summary>Nothing: the method takes no parameter.</summary>
    Void,
    /// <summary>The stored <see cref="PersistentCall.IntArgument"/>.</summary>
    Int,
    /// <summary>The stored <see cref="PersistentCall.FloatArgument"/>.</summary>
    Float,
    /// <summary>The stored <see cref="PersistentCall.StringArgument"/>.</summary>
    String,
    /// <summary>The stored <see cref="PersistentCall.BoolArgument"/>.</summary>
    Bool,
}

/// <summary>
/// A listener authored in a template: a public instance method, by name, of a component (or, when
/// <see cref="Target"/> is unset, of a scene object) of the same template, called with the event's own
/// arguments or with one stored constant. Templates store these; run-time listeners are never stored.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, PersistentArgument, string), MethodInfo?> Methods = new();

    /// <summary>The component whose method is called.</summary>
    public Component? Target;

    /// <summary>The scene object whose method is called when <see cref="Target"/> is unset.</summary>
    public SceneObject? TargetObject;

    /// <summary>The name of the public instance method.</summary>
    public string Method = string.Empty;

    /// <summary>What the call passes.</summary>
    public PersistentArgument Argument = PersistentArgument.EventDefined;

    /// <summary>The constant passed with <see cref="PersistentArgument.Int"/>.</summary>
    public int IntArgument;

    /// <summary>The constant passed with <see cref="PersistentArgument.Float"/>.</summary>
    public float FloatArgument;

    /// <summary>The constant passed with <see cref="PersistentArgument.String"/>.</summary>
    public string StringArgument = string.Empty;

    /// <summary>The constant passed with <see cref="PersistentArgument.Bool"/>.</summary>
    public bool BoolArgument;

    /// <summary>Whether the call runs when the event is invoked.</summary>
    public bool Enabled = true;

    /// <summary>The object the method is called on, or null when it is gone.</summary>
    public EngineObject? Receiver => EngineObject.IsAlive(Target) ? Target : EngineObject.IsAlive(TargetObject) ? TargetObject : null;

    /// <summary>Calls the method; false when there is no live receiver or no method of that name and shape.</summary>
    internal bool Invoke(Type[] eventTypes, object?[] eventArgs)
    {
        if (!Enabled || Receiver is not { } receiver || string.IsNullOrEmpty(Method)) return false;
        var method = Find(receiver.GetType(), eventTypes);
        if (method is null) return false;
        object?[] args = Argument switch
        {
            PersistentArgument.EventDefined => eventArgs,
            PersistentArgument.Void => [],
            PersistentArgument.Int => [IntArgument],
            PersistentArgument.Float => [FloatArgument],
            PersistentArgument.String => [StringArgument],
            _ => [BoolArgument],
        };
        try
        {
            method.Invoke(receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The listener's own failure, not the reflection wrapper, is what the log should show.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    private MethodInfo? Find(Type receiverType, Type[] eventTypes)
    {
        var signature = Argument == PersistentArgument.EventDefined ? string.Join(",", eventTypes.Select(t => t.FullName)) : string.Empty;
        return Methods.GetOrAdd((receiverType, Method, Argument, signature), key =>
        {
            Type[] wanted = key.Item3 switch
            {
                PersistentArgument.EventDefined => eventTypes,
                PersistentArgument.Void => Type.EmptyTypes,
                PersistentArgument.Int => [typeof(int)],
                PersistentArgument.Float => [typeof(float)],
                PersistentArgument.String => [typeof(string)],
                _ => [typeof(bool)],
            };
            foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length != wanted.Length) continue;
                var fits = true;
                for (var i = 0; i < ps.Length && fits; i++) fits = !ps[i].ParameterType.IsByRef && ps[i].ParameterType.IsAssignableFrom(wanted[i]);
                if (fits) return m;
            }
            return null;
        });
    }
}
