using System.Collections;
using Engine;
using Game;

/// <summary>
/// Watches the accelerometer at the end of every frame once <see cref="Init"/> started it, and tells the scripts
/// "SHAKE_PHONE" through "Startup.MsgDispatch" when x and y both rose by more than <see cref="Distance"/> since
/// the sample before. After a shake it takes no sample for <see cref="intervalShakeTime"/> seconds of game time.
/// </summary>
public sealed class ShakePhoneSensor : MonoSingleton<ShakePhoneSensor>
{
    private float old_y;
    private float new_y;
    private float currentShakeDistance_y;
    private float old_x;
    private float new_x;
    private float currentShakeDistance_x;
    private float distance = 0.75f;
    // True from a detected shake until the pause after it ends.
    private bool isShake;
    // The pause after a shake, in seconds of game time.
    private float intervalShakeTime = 0.1f;
    private Routine? check;

    /// <summary>The threshold both axes must rise by between two samples, 0 to 1; a written value is clamped.</summary>
    public float Distance
    {
        get => distance;
        set => distance = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True from a detected shake until the pause after it ends.</summary>
    internal bool IsShake => isShake;

    /// <summary>Starts sampling with the threshold clamped to 0..1; a second call changes nothing.</summary>
    public void Init(float shakeSensitive)
    {
        if (check is not null) return;
        distance = Math.Clamp(shakeSensitive, 0f, 1f);
        check = StartRoutine(ShakeCor());
    }

    private IEnumerator ShakeCor()
    {
        Engine.Log.Info(GetType().Name + "/Shake Init OK ，Start to Listen/");
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (Shake())
            {
                yield return new WaitSeconds(intervalShakeTime);
                isShake = false;
            }
            yield return Wait.EndOfFrame;
        }
    }

    // One sample: only a rise of both axes since the last sample counts.
    private bool Shake()
    {
        var accelerometer = Engine.Services.Accelerometer;
        var y = accelerometer.Acceleration.Y;
        var dy = y - old_y;
        old_y = new_y = y;
        currentShakeDistance_y = dy;
        var x = accelerometer.Acceleration.X;
        var dx = x - old_x;
        old_x = new_x = x;
        currentShakeDistance_x = dx;
        if (!(dy > distance && dx > distance)) return false;
        isShake = true;
        MyLuaManager.Instance.CallFunction(MyLuaManager.LUA_MSG_DISPATCH, "SHAKE_PHONE");
        Engine.Log.Info(GetType().Name + "/Shake .../");
        return true;
    }

    /// <summary>Stops the sampling with the detector.</summary>
    protected override void OnDestroy()
    {
        StopRoutine(check);
        check = null;
    }
}
