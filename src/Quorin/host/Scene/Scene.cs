namespace Quorin.Host.Scene
{
    /// <summary>
    /// The one scene: its root object, look-up by name, destruction (at once, or at the end of the frame so
    /// that loops over children see a fixed count), and the per-frame update step that starts and runs
    /// components and advances tweens. Main thread only.
    /// </summary>
    public static class Scene
    {
        static SceneObject root = new SceneObject("Scene", true);
        static readonly List<SceneObject> pendingDestroy = new List<SceneObject>();
        static readonly List<Action> afterEndOfFrame = new List<Action>();
        static readonly List<Component> tracked = new List<Component>();
        static readonly List<Component> scratch = new List<Component>();

        public static SceneObject Root => root;

        /// <summary>The first object of the whole scene with the name (inactive ones too), or null.</summary>
        public static SceneObject Find(string name)
        {
            foreach (var c in root.children)
            {
                var f = c.FindInSubtree(name);
                if (f != null) return f;
            }
            return null;
        }

        /// <summary>Requests destruction at the end of the current frame; the object stays in place until then.</summary>
        public static void Destroy(SceneObject o)
        {
            if (o == null || o.destroyed || o.destroyRequested) return;
            o.destroyRequested = true;
            pendingDestroy.Add(o);
        }

        /// <summary>Destroys the object and its subtree at once: it leaves its parent and can no longer be found.</summary>
        public static void DestroyImmediate(SceneObject o)
        {
            if (o == null || o.destroyed) return;
            o.Detach();
            MarkDestroyed(o);
        }

        static void MarkDestroyed(SceneObject o)
        {
            o.destroyed = true;
            foreach (var c in o.components.ToArray()) c.Remove();
            foreach (var ch in o.children) MarkDestroyed(ch);
            Tween.KillTarget(o);
        }

        /// <summary>Number of destruction requests waiting for the end of the frame.</summary>
        public static int PendingDestroyCount => pendingDestroy.Count;

        /// <summary>Carries out the end-of-frame destructions. The frame loop calls it after the update steps and before drawing.</summary>
        public static void EndOfFrame()
        {
            DestroyPending();
            if (afterEndOfFrame.Count == 0) return;
            var steps = afterEndOfFrame.ToArray();
            afterEndOfFrame.Clear();
            foreach (var step in steps) step();
        }

        /// <summary>
        /// Runs <paramref name="step"/> once, right after the end-of-frame destructions of this frame (of the
        /// next one when called after them): what the frame destroyed is no longer in the scene by then.
        /// </summary>
        public static void AfterEndOfFrame(Action step) => afterEndOfFrame.Add(step);

        static void DestroyPending()
        {
            if (pendingDestroy.Count == 0) return;
            var now = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            // A score's thousands of glyphs leave their one parent together: each parent's list is compacted
            // once instead of once per child.
            var parents = new HashSet<SceneObject>();
            var order = new List<SceneObject>();
            foreach (var o in now)
            {
                if (o.destroyed) continue;
                var p = o.parent;
                MarkDestroyed(o);
                if (p != null && parents.Add(p)) order.Add(p);
            }
            foreach (var p in order)
                if (!p.destroyed) p.RemoveDestroyedChildren();
        }

        /// <summary>A copy of a template (see <see cref="Resources"/>) under the scene root, or under a parent.</summary>
        public static SceneObject Instantiate(SceneObject template, SceneObject parent = null) => template.CloneTree(parent);

        internal static void Track(Component c) { lock (tracked) tracked.Add(c); }

        /// <summary>
        /// The scene's frame step: starts the components added before this frame, runs the frame steps of the
        /// components whose objects are active, and advances the tweens by the frame's time.
        /// </summary>
        public static void Update()
        {
            scratch.Clear();
            lock (tracked)
            {
                tracked.RemoveAll(c => c.removed);
                scratch.AddRange(tracked);
            }
            foreach (var c in scratch)
            {
                if (c.removed || c.started || c.addedFrame >= EngineTime.frameCount) continue;
                if (!c.gameObject.activeInHierarchy) continue;
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { HostLog.Error("component start failed: " + e); }
            }
            foreach (var c in scratch)
            {
                if (c.removed || !c.started || !c.HasFrameStep || !c.gameObject.activeInHierarchy) continue;
                try { c.Update(); }
                catch (Exception e) { HostLog.Error("component step failed: " + e); }
            }
            Tween.UpdateAll(EngineTime.deltaTime);
        }

        /// <summary>Registers the scene's update step with the frame loop (once).</summary>
        public static void InstallUpdateStep()
        {
            if (installed) return;
            installed = true;
            FrameSteps.AddUpdate(Update);
        }
        static bool installed;

        /// <summary>A fresh empty scene (tests).</summary>
        public static void ResetForTests()
        {
            root = new SceneObject("Scene", true);
            pendingDestroy.Clear();
            afterEndOfFrame.Clear();
            lock (tracked) tracked.Clear();
            Tween.KillAll();
            Camera.ResetForTests();
            Resources.ResetForTests();
            installed = false;
        }
    }
}
