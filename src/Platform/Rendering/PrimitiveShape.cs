namespace Platform.Rendering;

/// <summary>Unit shapes, sized by the object's scale: cube 1×1×1, sphere and cylinder and cone of diameter 1
/// and height 1, all centred on the object; a plane is 1×1 in X and Z.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
}
