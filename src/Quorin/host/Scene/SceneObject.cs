using System.Numerics;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// A node of the scene: name, parent, ordered children, local position, rotation and scale (a negative
    /// scale mirrors), active flag, layer, an optional renderer and components. World units: x right, y up,
    /// z away from the score camera.
    /// </summary>
    public partial class SceneObject
    {
        public string name;
        public SceneObject parent { get; private set; }
        /// <summary>The children in drawing order. Change the order through <see cref="SetSiblingIndex"/> only.</summary>
        public readonly List<SceneObject> children = new List<SceneObject>();
        Vector3 localPositionValue;
        Vector3 localScaleValue = Vector3.One;
        Quaternion localRotationValue = Quaternion.Identity;
        bool activeValue = true;
        Renderer rendererValue;

        public Vector3 localPosition
        {
            get => localPositionValue;
            set { if (localPositionValue != value) { localPositionValue = value; Moved(); } }
        }
        public Vector3 localScale
        {
            get => localScaleValue;
            set { if (localScaleValue != value) { localScaleValue = value; Moved(); } }
        }
        public Quaternion localRotation
        {
            get => localRotationValue;
            set { if (localRotationValue != value) { localRotationValue = value; Moved(); } }
        }
        public bool activeSelf
        {
            get => activeValue;
            set { if (activeValue != value) { activeValue = value; Moved(); } }
        }
        /// <summary>Layer bit index (0 to 31) tested against a camera's culling mask.</summary>
        public int layer;
        /// <summary>What this object draws, if anything (sprite, text, line, mesh, box).</summary>
        public Renderer renderer
        {
            get => rendererValue;
            set
            {
                if (rendererValue == value) return;
                rendererValue = value;
                if (value != null) value.owner = this;
                DrawnChanged();
            }
        }
        public readonly List<Component> components = new List<Component>();
        /// <summary>Set once the object has been destroyed (at once or at the end of a frame).</summary>
        public bool destroyed { get; internal set; }
        internal bool destroyRequested;

        /// <summary>A new object; without a parent it goes under the scene root.</summary>
        public SceneObject(string name, SceneObject parent = null)
        {
            this.name = name;
            SetParent(parent ?? Scene.Root, false);
        }

        /// <summary>The scene root only.</summary>
        internal SceneObject(string name, bool isRoot) { this.name = name; }

        /// <summary>True when the reference holds an object that has not been destroyed.</summary>
        public static bool IsAlive(SceneObject o) => o != null && !o.destroyed;

        /// <summary>Active in the hierarchy: this object and all its parents are active.</summary>
        public bool activeInHierarchy
        {
            get
            {
                for (var o = this; o != null; o = o.parent)
                    if (!o.activeSelf) return false;
                return !destroyed;
            }
        }

        public void SetActive(bool value) => activeSelf = value;

        /// <summary>Moves this object under another parent; by default its world placement stays the same.</summary>
        public void SetParent(SceneObject newParent, bool worldPositionStays = true)
        {
            if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
            MoveUnder(newParent, worldPositionStays, true);
        }

        /// <summary>
        /// Moves this object under <paramref name="newParent"/>; <paramref name="leaveOld"/> false when the old
        /// parent's list has already let it go.
        /// </summary>
        void MoveUnder(SceneObject newParent, bool worldPositionStays, bool leaveOld)
        {
            if (worldPositionStays && OnlyTranslated(parent) && OnlyTranslated(newParent))
            {
                // Both parents only move their children: keep the world position by the difference of offsets.
                var shift = WorldOffset(parent) - WorldOffset(newParent);
                Reparent(newParent, leaveOld);
                localPosition += shift;
                return;
            }
            Matrix4x4 world = worldPositionStays ? localToWorldMatrix : default;
            Reparent(newParent, leaveOld);
            if (worldPositionStays) SetWorldMatrix(world);
        }

        void Reparent(SceneObject newParent, bool leaveOld = true)
        {
            var old = parent;
            if (old != null && leaveOld)
            {
                // The newest child is the one most often moved on (a clone placed under its parent).
                int i = old.children.Count - 1;
                if (i >= 0 && old.children[i] == this) old.children.RemoveAt(i);
                else old.children.Remove(this);
                old.ChildrenChanged();
            }
            parent = newParent;
            if (newParent != null)
            {
                newParent.children.Add(this);
                newParent.ChildrenChanged();
            }
        }

        /// <summary>Drops the destroyed objects from the children in one pass (end-of-frame destruction).</summary>
        internal void RemoveDestroyedChildren()
        {
            if (children.RemoveAll(c => c.destroyed) > 0) ChildrenChanged();
        }

        /// <summary>Leaves the parent (destruction).</summary>
        internal void Detach()
        {
            var old = parent;
            if (old == null) return;
            // the newest child first: a drawing takes back what it has just drawn newest first
            int i = old.children.Count - 1;
            if (i >= 0 && old.children[i] == this) old.children.RemoveAt(i);
            else old.children.Remove(this);
            old.ChildrenChanged();
        }

        /// <summary>
        /// Moves the children from index <paramref name="start"/> on, in order, each under the parent chosen for
        /// its running number (0, 1, ...), keeping world placement; one pass, for large counts.
        /// </summary>
        public void MoveChildren(int start, Func<int, SceneObject> parentFor)
        {
            if (start >= children.Count) return;
            var moving = children.GetRange(start, children.Count - start);
            children.RemoveRange(start, moving.Count);
            ChildrenChanged();
            // Each child still names this object as its parent until it is moved, so its world placement is known.
            for (int i = 0; i < moving.Count; i++) moving[i].MoveUnder(parentFor(i), true, false);
        }

        /// <summary>True when the object and all its parents have no rotation and unit scale.</summary>
        static bool OnlyTranslated(SceneObject o)
        {
            for (; o != null; o = o.parent)
                if (!o.localRotation.IsIdentity || o.localScale != Vector3.One) return false;
            return true;
        }

        static Vector3 WorldOffset(SceneObject o)
        {
            var v = Vector3.Zero;
            for (; o != null; o = o.parent) v += o.localPosition;
            return v;
        }

        /// <summary>Index of this object among its parent's children.</summary>
        public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

        /// <summary>Moves this object to the index among its parent's children (the end when the index is past it).</summary>
        public void SetSiblingIndex(int index)
        {
            var p = parent;
            if (p == null) return;
            p.children.Remove(this);
            p.children.Insert(Math.Clamp(index, 0, p.children.Count), this);
            p.ChildrenChanged();
        }

        /// <summary>Moves this object to the end of its parent's children: drawn last, on top.</summary>
        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

        public int childCount => children.Count;
        public SceneObject GetChild(int index) => children[index];

        /// <summary>The first direct child with the name, or null.</summary>
        public SceneObject FindChild(string childName)
        {
            foreach (var c in children)
                if (!c.destroyed && c.name == childName) return c;
            return null;
        }

        /// <summary>The first object of this subtree (this one included) with the name, depth first, or null.</summary>
        public SceneObject FindInSubtree(string objName)
        {
            if (!destroyed && name == objName) return this;
            return FindBelow(objName);
        }

        SceneObject FindBelow(string objName)
        {
            // A score's parents hold tens of thousands of childless glyphs: those are looked at here, not called.
            var list = children;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.destroyed && c.name == objName) return c;
                if (c.children.Count == 0) continue;
                var f = c.FindBelow(objName);
                if (f != null) return f;
            }
            return null;
        }

        public Matrix4x4 localMatrix =>
            Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

        /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v * M).</summary>
        public Matrix4x4 localToWorldMatrix
        {
            get
            {
                var m = localMatrix;
                for (var p = parent; p != null; p = p.parent) m *= p.localMatrix;
                return m;
            }
        }

        public Matrix4x4 worldToLocalMatrix
        {
            get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
        }

        public Vector3 position
        {
            get => Vector3.Transform(Vector3.Zero, localToWorldMatrix);
            set
            {
                if (parent == null) { localPosition = value; return; }
                Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }

        public Quaternion rotation
        {
            get
            {
                var q = localRotation;
                for (var p = parent; p != null; p = p.parent) q = p.localRotation * q;
                return q;
            }
            set
            {
                var pr = Quaternion.Identity;
                for (var p = parent; p != null; p = p.parent) pr = p.localRotation * pr;
                localRotation = Quaternion.Inverse(pr) * value;
            }
        }

        /// <summary>Local rotation as angles in degrees about x, y and z (applied z, then x, then y).</summary>
        public Vector3 localEulerAngles
        {
            set => localRotation = SceneMath.Euler(value);
        }

        /// <summary>Sets local position, rotation and scale so that the world matrix becomes the given one.</summary>
        void SetWorldMatrix(Matrix4x4 world)
        {
            var local = world;
            if (parent != null)
            {
                Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
                local = world * inv;
            }
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                // Decompose folds a mirror into the rotation; keep the sign of the scale the object had.
                if (localScale.X < 0 || localScale.Y < 0 || localScale.Z < 0)
                {
                    var signed = new Vector3(Math.Sign(localScale.X) * s.X, Math.Sign(localScale.Y) * s.Y, Math.Sign(localScale.Z) * s.Z);
                    var rebuilt = Matrix4x4.CreateScale(signed) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(t);
                    if (NearlyEqual(rebuilt, local)) { localScale = signed; localPosition = t; return; }
                }
                localScale = s; localRotation = r; localPosition = t;
            }
            else
            {
                localPosition = local.Translation;
            }
        }

        static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
        {
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    if (Math.Abs(a[i, j] - b[i, j]) > 1e-3f) return false;
            return true;
        }

        public T AddComponent<T>() where T : Component, new()
        {
            var c = new T();
            AddComponent(c);
            return c;
        }

        public void AddComponent(Component c)
        {
            c.gameObject = this;
            c.addedFrame = EngineTime.frameCount;
            components.Add(c);
            Scene.Track(c);
        }

        public T GetComponent<T>() where T : Component
        {
            foreach (var c in components)
                if (c is T t && !t.removed) return t;
            return null;
        }

        /// <summary>A copy of this object and its subtree (renderers and components copied), not yet parented.</summary>
        public SceneObject CloneTree(SceneObject newParent)
        {
            var copy = new SceneObject(this, newParent ?? Scene.Root);
            foreach (var c in components)
                if (!c.removed) copy.AddComponent(c.Clone());
            foreach (var ch in children)
                if (!ch.destroyed) ch.CloneTree(copy);
            return copy;
        }

        /// <summary>A copy of the template's own state (placement, activity, layer, a copy of its renderer) under the parent.</summary>
        SceneObject(SceneObject template, SceneObject parent)
        {
            name = template.name;
            localPositionValue = template.localPositionValue;
            localScaleValue = template.localScaleValue;
            localRotationValue = template.localRotationValue;
            activeValue = template.activeValue;
            layer = template.layer;
            var r = template.rendererValue?.Clone();
            if (r != null) { rendererValue = r; r.owner = this; }
            if (template.children.Count > 0) children.Capacity = template.children.Count;
            SetParent(parent, false);
        }

        public override string ToString() => name;
    }
}
