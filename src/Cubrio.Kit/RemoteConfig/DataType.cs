namespace Cubrio.Kit.RemoteConfig;

/// <summary>What a remote default holds. Only the first five travel through remote configuration.</summary>
public enum DataType
{
    String = 0,
    Int = 1,
    Float = 2,
    Boolean = 3,
    Json = 4,
    Vector2 = 5,
    Vector3 = 6,
    Point = 7,
    Point3 = 8,
}
