using Engine;
using Engine.Android;
using LuaRuntime;

/// <summary>
/// The bridge between the scripts and the account and payment SDK of the app's Android side. Calls go out as
/// static method calls on the SDK's activity class; the SDK's answers come back as messages to this object
/// ("SDKManager"), which are passed on to the scripts as "SDK_LOGIN_SUCCESS" and "SDK_LOGOUT_SUCCESS". Texts pass
/// through unchanged and are never logged: they carry user, order and role data.
/// </summary>
public sealed class SDKManager : Behaviour
{
    /// <summary>The state number reported while the SDK class is not open.</summary>
    public const int UNINITIALIZED = 0;

    /// <summary>The name of the bridge's scene object: the address of the Android side's answers.</summary>
    [NotForScripts]
    public const string ObjectName = "SDKManager";

    /// <summary>The full name of the SDK's activity class on the Android side, unless set otherwise.</summary>
    [NotForScripts]
    public const string DefaultSdkClassName = "com.gameclient.sdk.SdkActivity";

    private static SDKManager? instance;

    private IAndroidClass? jc;
    private object? activity;

    /// <summary>The full name of the SDK's activity class that <see cref="Init"/> opens; an agreement with the app's Android build.</summary>
    [NotForScripts]
    public static string SdkClassName { get; set; } = DefaultSdkClassName;

    /// <summary>The single bridge: made with its scene object "SDKManager", kept across scene loads, when none exists or its object was destroyed.</summary>
    public static SDKManager Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            var holder = new SceneObject(ObjectName);
            instance = holder.AddComponent<SDKManager>();
            holder.KeepAcrossSceneLoads();
            return instance;
        }
    }

    /// <summary>The SDK's state number ("sdkState" of the SDK class); <see cref="UNINITIALIZED"/> while the class is not open.</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public int SDK_STATE => jc is null ? UNINITIALIZED : Convert.ToInt32(jc.CallStatic("sdkState"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens the SDK class and fetches its current activity, replacing both handles. A class that cannot be opened
    /// is one engine error, and the bridge stays closed: every call then does nothing.
    /// </summary>
    /// <exception cref="AndroidException">The SDK class failed "CurrentActivity".</exception>
    public void Init()
    {
        try
        {
            jc = Engine.Services.Android.Open(SdkClassName);
        }
        catch (AndroidException e)
        {
            jc = null;
            activity = null;
            Engine.Log.Error("SDK class " + SdkClassName + " cannot be opened: " + e.Message);
            return;
        }
        activity = jc.CallStatic("CurrentActivity");
        if (activity is null) Engine.Log.Error("activity is null");
    }

    /// <summary>Asks the SDK to log in ("login").</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void login() => jc?.CallStatic("login");

    /// <summary>Asks the SDK to log out ("logout").</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void logout() => jc?.CallStatic("logout");

    /// <summary>Starts a payment ("pay") with the order as the scripts built it, as JSON text.</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void pay(string orderJsonString) => jc?.CallStatic("pay", orderJsonString);

    /// <summary>Reports a created role ("roleCreate"), as JSON text.</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void roleCreate(string roleJsonString) => jc?.CallStatic("roleCreate", roleJsonString);

    /// <summary>Reports a role's login ("roleLogin"), as JSON text.</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void roleLogin(string roleJsonString) => jc?.CallStatic("roleLogin", roleJsonString);

    /// <summary>Reports a role's new level ("roleLevelUp"), as JSON text.</summary>
    /// <exception cref="AndroidException">The SDK class failed the call.</exception>
    public void roleLevelUp(string roleJsonString) => jc?.CallStatic("roleLevelUp", roleJsonString);

    /// <summary>The SDK's answer to a login: the scripts get "SDK_LOGIN_SUCCESS" and the user text; dropped before the Lua state exists.</summary>
    /// <exception cref="LuaScriptException">The scripts' dispatcher raised an error.</exception>
    public void LoginSuccess(string user_info)
    {
        var host = MyLuaManager.Instance;
        if (host.IfLuaStart) host.CallFunction(MyLuaManager.LUA_MSG_DISPATCH, "SDK_LOGIN_SUCCESS", user_info);
    }

    /// <summary>The SDK's answer to a logout: the scripts get "SDK_LOGOUT_SUCCESS" alone; dropped before the Lua state exists.</summary>
    /// <exception cref="LuaScriptException">The scripts' dispatcher raised an error.</exception>
    public void logoutSuccess(string arg)
    {
        var host = MyLuaManager.Instance;
        if (host.IfLuaStart) host.CallFunction(MyLuaManager.LUA_MSG_DISPATCH, "SDK_LOGOUT_SUCCESS");
    }

    /// <summary>Listens for the Android side's two answers.</summary>
    protected override void Awake()
    {
        HandleMessage(nameof(LoginSuccess), LoginSuccess);
        HandleMessage(nameof(logoutSuccess), logoutSuccess);
    }

    /// <summary>Forgets the bridge and the class name setting, as a new run would.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        SdkClassName = DefaultSdkClassName;
    }
}
