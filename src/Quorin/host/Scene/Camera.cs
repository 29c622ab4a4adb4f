using System.Numerics;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    public enum CameraClearFlags { SolidColor, Depth, Nothing }

    /// <summary>
    /// A camera component. It looks along its object's local +z with y up and x to the right. Orthographic:
    /// <see cref="orthographicSize"/> is half the visible height in world units, the visible width follows the
    /// viewport's aspect. Screen points are pixels with the origin at the bottom left of the screen.
    /// </summary>
    public sealed class Camera : Component
    {
        static readonly List<Camera> all = new List<Camera>();

        public bool orthographic = true;
        public float orthographicSize = 5f;
        /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
        public float fieldOfView = 60f;
        public float nearClipPlane = 0.3f;
        public float farClipPlane = 1000f;
        /// <summary>Cameras draw in the order of their depth, lowest first.</summary>
        public float depth;
        public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
        public Color backgroundColor = new Color(49, 77, 121, 255);
        /// <summary>Bit i set: objects of layer i are seen.</summary>
        public int cullingMask = -1;
        /// <summary>Viewport in fractions of the screen, origin bottom left: x, y, width, height.</summary>
        public Vector4 rect = new Vector4(0, 0, 1, 1);
        /// <summary>Depth test while drawing (3-D content); the flat score is drawn in order without it.</summary>
        public bool depthTest;

        /// <summary>The app's main camera, if one was named so.</summary>
        public static Camera main;

        public static IReadOnlyList<Camera> allCameras
        {
            get { all.RemoveAll(c => c.removed || c.gameObject == null || c.gameObject.destroyed); return all; }
        }

        public Camera() { all.Add(this); }

        public override void OnDestroy()
        {
            all.Remove(this);
            if (main == this) main = null;
        }

        public override Component Clone()
        {
            var c = (Camera)base.Clone();
            all.Add(c);
            return c;
        }

        public bool Sees(int objLayer) => (cullingMask & (1 << (objLayer & 31))) != 0;

        /// <summary>Viewport size in pixels.</summary>
        public Vector2 PixelSize => new Vector2(rect.Z * Screen.width, rect.W * Screen.height);
        public float aspect { get { var p = PixelSize; return p.Y <= 0 ? 1 : p.X / p.Y; } }

        /// <summary>Camera placement without scale: world matrix from its object's position and rotation.</summary>
        public Matrix4x4 CameraToWorld =>
            Matrix4x4.CreateFromQuaternion(gameObject.rotation) * Matrix4x4.CreateTranslation(gameObject.position);

        /// <summary>The world point at the screen pixel (origin bottom left) and at distance screen.Z in front of the camera.</summary>
        public Vector3 ScreenToWorldPoint(Vector3 screen)
        {
            var px = PixelSize;
            float nx = (screen.X - rect.X * Screen.width) / px.X * 2f - 1f;
            float ny = (screen.Y - rect.Y * Screen.height) / px.Y * 2f - 1f;
            Vector3 local;
            if (orthographic)
                local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screen.Z);
            else
            {
                float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
                local = new Vector3(nx * t * aspect * screen.Z, ny * t * screen.Z, screen.Z);
            }
            return Vector3.Transform(local, CameraToWorld);
        }

        /// <summary>The screen pixel (origin bottom left) of a world point; Z is its distance in front of the camera.</summary>
        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            Matrix4x4.Invert(CameraToWorld, out var inv);
            var l = Vector3.Transform(world, inv);
            var px = PixelSize;
            float nx, ny;
            if (orthographic) { nx = l.X / (orthographicSize * aspect); ny = l.Y / orthographicSize; }
            else
            {
                float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
                nx = l.X / (t * aspect * l.Z); ny = l.Y / (t * l.Z);
            }
            return new Vector3(rect.X * Screen.width + (nx + 1f) * 0.5f * px.X, rect.Y * Screen.height + (ny + 1f) * 0.5f * px.Y, l.Z);
        }

        /// <summary>For an orthographic camera without rotation: the visible world rectangle (min x, min y, max x, max y).</summary>
        public Vector4 OrthoWorldRect()
        {
            var p = gameObject.position;
            float hw = orthographicSize * aspect;
            return new Vector4(p.X - hw, p.Y - orthographicSize, p.X + hw, p.Y + orthographicSize);
        }

        internal static void ResetForTests() { all.Clear(); main = null; }
    }
}
