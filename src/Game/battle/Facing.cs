using System.Numerics;
using Platform.Scene;

namespace Game.Battle;

/// <summary>Turns a model to look along a direction, upright, as the engine's look-at does but without re-reading the model's position.</summary>
internal static class Facing
{
    public static void Turn(GameObject model, Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z);
        float pitch = -MathF.Atan2(direction.Y, MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z));
        Quaternion world = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        GameObject? parent = model.Parent;
        model.LocalRotation = parent is null ? world : Quaternion.Concatenate(world, Quaternion.Inverse(parent.Rotation));
    }
}
