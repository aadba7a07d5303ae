using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A soft round shadow on the ground under the object: a dark blurred disc of <see cref="Radius"/>
/// (scaled with the object) at its position, drawn while the object is active. It fades out as the
/// object rises above <see cref="GroundHeight"/> (an object being dragged casts none).
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>Radius of the shadow in the object's units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the shadow's centre, 0 to 1; lighter for things that fly high above the ground.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>World height of the ground the object stands on.</summary>
    public float GroundHeight { get; set; }
}
