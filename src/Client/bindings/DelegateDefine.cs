/// <summary>The host's own generic callback types, for callbacks that the standard library's types do not name.</summary>
public static class DelegateDefine
{
    /// <summary>A callback with a result and no parameters.</summary>
    public delegate TResult ReturnCallback<out TResult>();

    /// <summary>A callback with a result and one parameter.</summary>
    public delegate TResult ReturnCallback<out TResult, in T1>(T1 arg1);

    /// <summary>A callback with a result and two parameters.</summary>
    public delegate TResult ReturnCallback<out TResult, in T1, in T2>(T1 arg1, T2 arg2);

    /// <summary>A callback with a result and three parameters.</summary>
    public delegate TResult ReturnCallback<out TResult, in T1, in T2, in T3>(T1 arg1, T2 arg2, T3 arg3);

    /// <summary>A callback without parameters or result.</summary>
    public delegate void Callback();

    /// <summary>A callback with one parameter.</summary>
    public delegate void Callback<in T1>(T1 arg1);

    /// <summary>A callback with two parameters.</summary>
    public delegate void Callback<in T1, in T2>(T1 arg1, T2 arg2);

    /// <summary>A callback with three parameters.</summary>
    public delegate void Callback<in T1, in T2, in T3>(T1 arg1, T2 arg2, T3 arg3);

    /// <summary>A callback with four parameters.</summary>
    public delegate void Callback<in T1, in T2, in T3, in T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);

    /// <summary>A callback with five parameters.</summary>
    public delegate void Callback<in T1, in T2, in T3, in T4, in T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);

    /// <summary>A callback with six parameters.</summary>
    public delegate void Callback<in T1, in T2, in T3, in T4, in T5, in T6>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6);
}
