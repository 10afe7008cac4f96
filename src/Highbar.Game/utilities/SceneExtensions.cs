using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Physics.Screen;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Rectangles, camera visibility and pushes on interface bodies.</summary>
public static partial class ZelkExtensionMethods
{
    /// <summary>
    /// Overlap of two rectangles whose X, Y are their centres and Width, Height their full
    /// extents (as <see cref="SimpleRect"/> makes them); touching edges overlap.
    /// </summary>
    public static bool CollidesWith(this Rect r1, Rect r2) =>
        MathF.Abs(r1.X - r2.X) <= (r1.Width + r2.Width) * 0.5f &&
        MathF.Abs(r1.Y - r2.Y) <= (r1.Height + r2.Height) * 0.5f;

    /// <summary>The element's world position as X, Y and its rectangle's size.</summary>
    public static Rect SimpleRect(this RectTransform rect)
    {
        var p = rect.Transform.Position;
        var size = rect.Rect.Size;
        return new Rect(p.X, p.Y, size.X, size.Y);
    }

    /// <summary>In front of the camera and inside its view.</summary>
    public static bool IsVisibleToCamera(this Vector3 position, Camera? camera) => camera.CanSee(position);

    public static bool CanSee(this Camera? camera, Vector3 position)
    {
        if (camera is null || camera.IsDestroyed) return false;
        var screen = camera.WorldToScreenPoint(position);
        float x = screen.X / Screen.Width, y = screen.Y / Screen.Height;
        return screen.Z > 0f && x >= 0f && x <= 1f && y >= 0f && y <= 1f;
    }

    public static bool CanSee(this Camera? camera, Transform? target) =>
        target is not null && !target.SceneObject.IsDestroyed && camera.CanSee(target.Position);

    /// <summary>
    /// Pushes the body away from the centre with force·(1 − d/radius), nothing once d reaches
    /// the radius; a body exactly at the centre has no direction and gets no push.
    /// </summary>
    public static void AddExplosionForce(this Rigidbody2D body, float force, Vector2 center, float radius)
    {
        var offset = body.Position - center;
        float distance = offset.Length();
        float falloff = 1f - distance / radius;
        if (falloff <= 0f || distance <= 0f) return;
        body.AddForce(offset / distance * (force * falloff));
    }

    /// <summary>The push above, plus an upward force of force·(1 − uplift/radius).</summary>
    public static void AddExplosionForce(this Rigidbody2D body, float force, Vector2 center, float radius, float uplift)
    {
        body.AddExplosionForce(force, center, radius);
        body.AddForce(new Vector2(0f, force * (1f - uplift / radius)));
    }
}
