/*
 * Builds cameras, boxes and lights in a TestHost's world and prepares a frame from it. The Add
 * methods create a scene object, place it and return the component a test works with, from which
 * the object is reached through SceneObject. Prepare is called last, once the scene is set up.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Rendering;

/// <summary>Small scene-building helpers shared by the rendering tests.</summary>
internal static class RenderingFixtures
{
    public static Camera AddCamera(TestHost host, Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var obj = host.World.CreateObject("Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        // LookAt turns the camera from where it stands, so the position has to be set first.
        obj.Transform.LookAt(lookAt);
        return obj.Add<Camera>();
    }

    public static MeshRenderer AddBox(TestHost host, string name, Vector3 position, Material material, Mesh? mesh = null)
    {
        var obj = host.World.CreateObject(name);
        obj.Transform.Position = position;
        // A null mesh means the default cube.
        obj.Add<MeshFilter>().SharedMesh = mesh ?? MeshFactory.Cube();
        var r = obj.Add<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public static Light AddSun(TestHost host, Vector3 euler, LightShadows shadows = LightShadows.Soft)
    {
        var obj = host.World.CreateObject("Sun");
        obj.Transform.EulerAngles = euler;
        var l = obj.Add<Light>();
        l.Shadows = shadows;
        return l;
    }

    public static FrameDrawList Prepare(TestHost host)
    {
        // A new list per call keeps an earlier result unaffected by a later one.
        var frame = new FrameDrawList();
        host.World.Rendering.PrepareFrame(frame);
        return frame;
    }
}
