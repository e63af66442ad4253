using System.Numerics;

namespace Tolvo.Engine;

/// <summary>
/// An orthographic camera looking along +z: <see cref="orthographicSize"/> is half the view's
/// height in world units. Screen points are view pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.05f, 0.25f, 0.15f);

    /// <summary>The enabled camera tagged "MainCamera" in the loaded scenes, else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var component in Game.Current.AllComponents)
            {
                if (component is not Camera camera || !camera.isActiveAndEnabled)
                {
                    continue;
                }

                if (camera.CompareTag("MainCamera"))
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    internal override bool HasUpdate => false;

    /// <summary>World units per view pixel.</summary>
    public float UnitsPerPixel => orthographicSize * 2f / Screen.height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var scale = UnitsPerPixel;
        var eye = transform.position;
        return new Vector3(
            eye.X + ((screen.X - (Screen.width / 2f)) * scale),
            eye.Y + ((screen.Y - (Screen.height / 2f)) * scale),
            eye.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var scale = UnitsPerPixel;
        var eye = transform.position;
        return new Vector3(
            ((world.X - eye.X) / scale) + (Screen.width / 2f),
            ((world.Y - eye.Y) / scale) + (Screen.height / 2f),
            world.Z - eye.Z);
    }

    /// <summary>A ray from the camera's plane through the screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = 0 });
        return new Ray(origin, Vector3.UnitZ);
    }
}
