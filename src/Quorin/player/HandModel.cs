using System.Numerics;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The 3-D hand models over the keyboard, built from a box for the palm and a cylinder for the arm and each finger bone: per side the root ("hand_Right"/"hand_Left")
    /// placed along the keyboard, the arm ("handright"/"handleft"), the palm ("hand_r"/"hand_l") and the finger
    /// bones in chains (index1 → index2 → index3, …, pinky1 → … → pinky4, thumb1 → thumb3). The poses set the
    /// local position and rotation of the arm, the palm and every bone; the fixed parts of the model (where each
    /// finger leaves the palm, the drawn segments) hang on helper objects that the poses do not touch.
    /// The root's x is the left edge of the five keys under the hand; the fingers point away from the player
    /// (+z), a positive x rotation bends a finger down onto the keys.
    /// </summary>
    public static class HandModel
    {
        /// <summary>Height of the hand roots above the keys.</summary>
        public const float RootHeight = 0.035f;
        /// <summary>z of the wrists (the roots): just below the near edge of the keys.</summary>
        public const float WristZ = -0.262f;
        /// <summary>Distance between neighbouring fingers: one white key.</summary>
        public const float FingerSpacing = PlayerScene.WhiteKeyWidth;
        public static readonly Color Skin = new Color(238, 196, 168, 255);
        public static readonly Color ArmColor = new Color(214, 170, 144, 255);
        /// <summary>Hands draw before the translucent waterfall bars, which blend over them.</summary>
        public const int SortingOrder = -1;

        static readonly string[][] Chains =
        {
            new[] { "thumb1", "thumb2", "thumb3" },
            new[] { "index1", "index2", "index3" },
            new[] { "middle1", "middle2", "middle3" },
            new[] { "ring1", "ring2", "ring3" },
            new[] { "pinky1", "pinky2", "pinky3", "pinky4" },
        };

        /// <summary>
        /// Builds (or completes) one hand under the scene root. Objects that exist already are reused and moved
        /// into the chain structure.
        /// </summary>
        public static SceneObject Build(SceneObject root, string top, string model, string wrist, string suffix)
        {
            bool right = suffix == "_r";
            float side = right ? 1 : -1; // the right hand's thumb is on its left
            var hand = Ensure(top, root);
            hand.layer = PlayerScene.PlayLayer;
            hand.localPosition = new Vector3(hand.localPosition.X, RootHeight, WristZ);
            // the model's centre lies two and a half white keys right of the root
            var centre = Ensure("handcentre" + suffix, hand);
            centre.localPosition = new Vector3(2.5f * PlayerScene.WhiteKeyWidth, 0, 0);
            var arm = Ensure(model, centre);
            arm.SetParent(centre, false);
            Segment(arm, "armmesh", new Vector3(0, -0.004f, -0.09f), new Vector3(0.075f, 0.03f, 0.17f), ArmColor, true);
            var palm = Ensure(wrist, arm);
            palm.SetParent(arm, false);
            Segment(palm, "palmmesh", new Vector3(0, 0, 0.042f), new Vector3(4.6f * FingerSpacing, 0.022f, 0.095f), Skin, false);

            for (int f = 0; f < Chains.Length; f++)
            {
                var chain = Chains[f];
                bool thumb = f == 0, pinky = f == 4;
                // fingers from the thumb outwards: -2 … 2 spacings from the centre, mirrored for the left hand
                float x = side * (f - 2) * FingerSpacing;
                var knuckle = Ensure("knuckle_" + chain[0] + suffix, palm);
                knuckle.SetParent(palm, false);
                knuckle.localPosition = new Vector3(x, thumb ? -0.006f : 0, thumb ? -0.045f : pinky ? -0.018f : 0);
                knuckle.localRotation = thumb ? SceneMath.Euler(0, side * 8, 0) : Quaternion.Identity;
                var parent = knuckle;
                float width = thumb ? 0.024f : pinky ? 0.019f : 0.022f;
                for (int b = 0; b < chain.Length; b++)
                {
                    var bone = Ensure(chain[b] + suffix, parent);
                    bone.SetParent(parent, false);
                    bone.localPosition = new Vector3(0, 0, b == 0 ? 0.08f : 0.03f);
                    bool last = b == chain.Length - 1;
                    float len = last ? 0.024f : 0.03f;
                    Segment(bone, "seg", new Vector3(0, 0, len / 2), new Vector3(width, width * 0.8f, len + width * 0.4f), Skin, true);
                    parent = bone;
                }
            }
            return hand;
        }

        static SceneObject Ensure(string name, SceneObject parent) => Scene.Find(name) ?? new SceneObject(name, parent);

        /// <summary>A drawn part of the hand: a box (the palm) or a cylinder along z (the arm and the finger bones).</summary>
        static void Segment(SceneObject owner, string name, Vector3 at, Vector3 size, Color color, bool cylinder)
        {
            var seg = owner.FindChild(name) ?? new SceneObject(name, owner);
            seg.layer = PlayerScene.PlayLayer;
            seg.localPosition = at;
            if (!cylinder)
            {
                seg.renderer = new BoxRenderer { size = size, color = color, sortingOrder = SortingOrder };
                return;
            }
            var mr = new MeshRenderer { sortingOrder = SortingOrder };
            Cylinder(mr.mesh, size, color);
            seg.renderer = mr;
        }

        public const int CylinderSides = 8;
        /// <summary>Light from above, a little towards the player: faces turned to it are brighter.</summary>
        static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));

        /// <summary>
        /// A cylinder of elliptic section (radii size.X / 2 and size.Y / 2) along z, size.Z long, centred on the
        /// origin, closed at both ends; each face is shaded once by its direction to the light.
        /// </summary>
        public static void Cylinder(Quorin.Host.Scene.Mesh mesh, Vector3 size, Color color)
        {
            float rx = size.X / 2, ry = size.Y / 2, hz = size.Z / 2;
            Vector3 Rim(int k, float z)
            {
                float a = k * MathF.Tau / CylinderSides;
                return new Vector3(rx * MathF.Cos(a), ry * MathF.Sin(a), z);
            }
            for (int k = 0; k < CylinderSides; k++)
            {
                float mid = (k + 0.5f) * MathF.Tau / CylinderSides;
                var normal = Vector3.Normalize(new Vector3(MathF.Cos(mid) / Math.Max(rx, 1e-6f), MathF.Sin(mid) / Math.Max(ry, 1e-6f), 0));
                mesh.AddQuad(Rim(k, -hz), Rim(k + 1, -hz), Rim(k + 1, hz), Rim(k, hz), Shade(color, normal));
            }
            // each end closed by a fan of quads around its centre
            for (int end = -1; end <= 1; end += 2)
            {
                var c = Shade(color, new Vector3(0, 0, end));
                var centre = new Vector3(0, 0, end * hz);
                for (int k = 0; k < CylinderSides; k += 2)
                    mesh.AddQuad(centre, Rim(k, end * hz), Rim(k + 1, end * hz), Rim(k + 2, end * hz), c);
            }
        }

        static Color Shade(Color c, Vector3 normal)
        {
            float s = 0.6f + 0.4f * MathF.Max(0, Vector3.Dot(normal, Light));
            return new Color((byte)(c.R * s), (byte)(c.G * s), (byte)(c.B * s), c.A);
        }
    }
}
