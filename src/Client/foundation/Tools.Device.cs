using System.Numerics;
using Engine;
using Engine.Services;

public static partial class Tools
{
    // 2π as the single-precision value the angle range has always used.
    private const double FullTurn = 6.2831854820251465;

    /// <summary>Whether the device reaches the network at all.</summary>
    public static bool NetAvailable => Reachability != NetworkReachability.NotReachable;

    /// <summary>Whether the device reaches the network through a local-area network (Wi-Fi or cable).</summary>
    public static bool IsWifi => Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>A random point on the circle of the given radius around the origin (on it, not inside it).</summary>
    public static Vector2 GetCirclePoint(float m_Radius)
    {
        var angle = (float)GetRandomValue(0, FullTurn);
        return new Vector2(MathF.Cos(angle) * m_Radius, MathF.Sin(angle) * m_Radius);
    }

    /// <summary>The distance of the nearest collider on the layers of the mask that a 2D ray meets within the distance, skipping those of <paramref name="exclude"/>; -1 when none.</summary>
    public static float GetRaycastDistanceByDirection(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, SceneObject? exclude)
    {
        foreach (var hit in GameEngine.Current.Physics2D.RaycastAll(origin, direction, maxDistance, layerMask))
            if (exclude is null || !ReferenceEquals(hit.SceneObject, exclude)) return hit.Distance;
        return -1f;
    }

    /// <summary>Sets the frame rate the engine aims for.</summary>
    public static void SetFrameRate(int fps) => GameEngine.Current.Clock.TargetFrameRate = fps;

    // A fresh generator per call, seeded from the game time and a draw of the shared generator.
    private static double GetRandomValue(double min, double max)
    {
        var t = GameEngine.CurrentOrNull?.Clock.Time ?? 0f;
        var k = Random.Shared.Next(0, 1000);
        var seed = (int)(t * k);
        return min + (max - min) * new Random(seed).NextDouble();
    }

    private static NetworkReachability Reachability => GameEngine.Current.Services.Network.Reachability;
}
