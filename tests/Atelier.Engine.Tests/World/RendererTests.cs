/*
 * Checks primitive meshes and the renderers that draw them. The mesh tests read MeshData directly
 * and need no engine, while the others open a TestHost in a using block, because creating, copying
 * and destroying objects goes through engine state such as WorldRegistry. Within a test the steps
 * build on each other, so an assertion often depends on what was switched off earlier.
 */
using System.Numerics;
using Atelier.Engine.World;

namespace Atelier.Engine.Tests.World;

public class RendererTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    public void Primitives_have_their_usual_sizes_and_every_triangle_faces_outwards(PrimitiveType type, float x, float y, float z)
    {
        var mesh = MeshData.Get(type);
        var size = mesh.bounds.size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
        Assert.Equal(Vector3.Zero, mesh.bounds.center);
        Assert.Equal(0, mesh.Triangles.Count % 3);
        // Indices come in threes, one triangle each. The cross product of two edges gives the side
        // that the corner order faces; a zero length means the corners lie on one line, and a
        // positive dot product with the first corner's normal means winding and normal agree.
        for (var i = 0; i < mesh.Triangles.Count; i += 3)
        {
            var (a, b, c) = (mesh.Triangles[i], mesh.Triangles[i + 1], mesh.Triangles[i + 2]);
            var facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(facing.LengthSquared() > 0, $"{type}: degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(facing, mesh.Normals[a]) > 0, $"{type}: triangle {i / 3} faces inwards");
            // Closed shapes: the outward side points away from the centre.
            if (type is not PrimitiveType.Plane and not PrimitiveType.Quad)
                Assert.True(Vector3.Dot(facing, mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) > 0, $"{type}: triangle {i / 3} faces the centre");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_looking_along_plus_z_and_shows_its_image_unmirrored()
    {
        var quad = MeshData.Get(PrimitiveType.Quad);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // u grows to the right (+x) and v upwards (+y) as the camera sees it.
        for (var i = 0; i < quad.Positions.Count; i++)
        {
            // Positions run from the centre, so adding 0.5 moves them to image coordinates: a
            // corner at x = -0.5 has u = 0, one at x = 0.5 has u = 1.
            Assert.Equal(quad.Positions[i].X + 0.5f, quad.Uvs[i].X, 5);
            Assert.Equal(quad.Positions[i].Y + 0.5f, quad.Uvs[i].Y, 5);
        }
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_for_drawing_and_transparent_ones_are_not_visible()
    {
        using var host = new TestHost();
        var a = Renderer.Create(PrimitiveType.Cube, "A");
        var b = Renderer.Create(PrimitiveType.Sphere, "B");
        Assert.Equal(new[] { a, b }, WorldRegistry.Renderers);
        b.enabled = false;
        // This object stays inactive to the end, so from here on the list depends on the second
        // renderer alone.
        a.gameObject.SetActive(false);
        Assert.Empty(WorldRegistry.Renderers);
        b.enabled = true;
        // Alpha 0 makes the renderer invisible even though it is enabled again and its object is
        // active.
        b.color = new Color(1, 1, 1, 0);
        Assert.False(b.isVisible);
        EngineObject.Destroy(b.gameObject);
        host.Step();
        Assert.Empty(WorldRegistry.Renderers);
    }

    [Fact]
    public void A_copied_renderer_gets_its_own_material_sharing_the_image()
    {
        using var host = new TestHost();
        var image = new Texture2D(2, 2) { name = "layer" };
        var template = Renderer.Create(PrimitiveType.Quad, "Layer");
        template.texture = image;
        var copy = EngineObject.Instantiate(template);
        Assert.NotSame(template.material, copy.material);
        Assert.Same(image, copy.texture);
        // The copy is changed in both colour and image. The template must keep white and its
        // texture, which would fail if the two shared one material.
        copy.color = new Color(0, 0, 0, 0);
        copy.material.SetTexture(Material.MainTextureName, null);
        Assert.Equal(Color.white, template.color);
        Assert.Same(image, template.material.GetTexture("_MainTex"));
    }

    [Fact]
    public void Bounds_follow_the_placement()
    {
        using var host = new TestHost();
        var r = Renderer.Create(PrimitiveType.Cube, "Box");
        r.transform.position = new Vector3(1, 2, 3);
        r.transform.localScale = new Vector3(2, 4, 6);
        // The unit cube scaled by (2, 4, 6) reaches (1, 2, 3) to each side of its position (1, 2,
        // 3), giving corners at the origin and at (2, 4, 6).
        Assert.Equal(new Vector3(0, 0, 0), r.bounds.min);
        Assert.Equal(new Vector3(2, 4, 6), r.bounds.max);
        // A quarter turn about y swaps the x and z extents, so 2 by 6 becomes 6 by 2.
        r.transform.rotation = MathEx.FromEuler(0, 90, 0);
        Assert.Equal(6f, r.bounds.size.X, 3);
        Assert.Equal(2f, r.bounds.size.Z, 3);
    }
}
