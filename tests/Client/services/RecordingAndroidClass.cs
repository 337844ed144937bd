using Engine.Android;

namespace Client.Tests.Services;

/// <summary>A test double of an Android class: records every static call with its arguments and answers from a table.</summary>
public sealed class RecordingAndroidClass(string className) : IAndroidClass
{
    public string ClassName { get; } = className;

    /// <summary>Every call, as the method name followed by its arguments.</summary>
    public List<object?[]> Calls { get; } = [];

    /// <summary>What a method answers (none for those not listed).</summary>
    public Dictionary<string, object?> Answers { get; } = [];

    /// <summary>Methods that fail as the Android side would, with this message.</summary>
    public Dictionary<string, string> Failures { get; } = [];

    public object? CallStatic(string method, params object?[] args)
    {
        Calls.Add([method, .. args]);
        if (Failures.TryGetValue(method, out var message)) throw new AndroidException(message);
        return Answers.GetValueOrDefault(method);
    }

    /// <summary>The calls as "method(arg, ...)" texts.</summary>
    public List<string> CallTexts => Calls.Select(c => c[0] + "(" + string.Join(", ", c.Skip(1)) + ")").ToList();
}
