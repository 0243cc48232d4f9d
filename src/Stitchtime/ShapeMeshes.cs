using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// The built-in shapes, uploaded once. Each fits a 1 × 1 × 1 box centred on the object, except the capsule,
/// which is 1 wide and 2 tall; the plane is 1 × 1 in x and z, facing up.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly (Mesh Mesh, Matrix4x4 Offset)[][] _parts;
    private readonly Mesh[] _owned;

    public ShapeMeshes()
    {
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var sphere = Raylib.GenMeshSphere(0.5f, 18, 28);
        var cylinder = Raylib.GenMeshCylinder(0.5f, 1, 28);
        var cone = Raylib.GenMeshCone(0.5f, 1, 28);
        var plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _owned = [cube, sphere, cylinder, cone, plane];
        Plane = plane;

        // Raylib grows cylinders and cones up from y = 0; centre them.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        _parts = new (Mesh, Matrix4x4)[Enum.GetValues<MeshShape>().Length][];
        _parts[(int)MeshShape.Cube] = [(cube, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Sphere] = [(sphere, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Cylinder] = [(cylinder, down)];
        _parts[(int)MeshShape.Cone] = [(cone, down)];
        _parts[(int)MeshShape.Plane] = [(plane, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Capsule] =
        [
            (cylinder, down),
            (sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            (sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        ];
    }

    public Mesh Plane { get; }

    public ReadOnlySpan<(Mesh Mesh, Matrix4x4 Offset)> Parts(MeshShape shape) => _parts[(int)shape];

    public void Dispose()
    {
        foreach (var mesh in _owned) Raylib.UnloadMesh(mesh);
    }
}
