using System.Numerics;

namespace Wildstrike.Engine.Animation;

/// <summary>Which parts of a <see cref="PartPose"/> a channel writes.</summary>
[Flags]
public enum PoseChannels
{
    None = 0,
    Rotation = 1,
    Position = 2,
    Scale = 4,
    All = Rotation | Position | Scale,
}

/// <summary>
/// A pose of one part relative to its rest pose: a rotation applied after the rest rotation, an offset added
/// to the rest position and a factor on the rest scale.
/// </summary>
public struct PartPose
{
    public Quaternion Rotation;
    public Vector3 Position;
    public Vector3 Scale;

    public static PartPose Rest => new() { Rotation = Quaternion.Identity, Scale = Vector3.One };

    public PartPose(Quaternion rotation, Vector3 position, Vector3 scale)
    {
        Rotation = rotation;
        Position = position;
        Scale = scale;
    }

    /// <summary>A rotation by Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public static PartPose Euler(Vector3 degrees) => new(EulerRotation(degrees), Vector3.Zero, Vector3.One);

    public static PartPose Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static PartPose Offset(Vector3 offset) => new(Quaternion.Identity, offset, Vector3.One);

    public static PartPose Scaled(Vector3 factor) => new(Quaternion.Identity, Vector3.Zero, factor);

    /// <summary>
    /// Euler angles (degrees) to a rotation, the same convention as <see cref="Transform.FromEuler(Vector3)"/>;
    /// single-axis turns, by far the most common in procedural clips, skip the full composition.
    /// </summary>
    public static Quaternion EulerRotation(Vector3 degrees)
    {
        const float half = MathF.PI / 360f;
        if (degrees.Y == 0 && degrees.Z == 0)
        {
            if (degrees.X == 0)
                return Quaternion.Identity;
            var (s, c) = MathF.SinCos(degrees.X * half);
            return new Quaternion(s, 0, 0, c);
        }
        if (degrees.X == 0 && degrees.Z == 0)
        {
            var (s, c) = MathF.SinCos(degrees.Y * half);
            return new Quaternion(0, s, 0, c);
        }
        if (degrees.X == 0 && degrees.Y == 0)
        {
            var (s, c) = MathF.SinCos(degrees.Z * half);
            return new Quaternion(0, 0, s, c);
        }
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * half * 2, degrees.X * half * 2, degrees.Z * half * 2);
    }
}
