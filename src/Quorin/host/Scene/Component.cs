namespace Quorin.Host.Scene
{
    /// <summary>
    /// A behaviour attached to a scene object. The scene's update step starts a component once, on the first
    /// frame after the one it was added in, before its first frame step; then calls its frame step every frame
    /// while its object is active in the hierarchy.
    /// </summary>
    public abstract class Component
    {
        public SceneObject gameObject { get; internal set; }
        internal long addedFrame;
        internal bool started;
        /// <summary>Whether the component's own type has a frame step (the base one does nothing); null until asked.</summary>
        bool? stepped;

        internal bool HasFrameStep => stepped ??= Steps(GetType());

        static readonly Dictionary<Type, bool> stepsByType = new Dictionary<Type, bool>();

        static bool Steps(Type t)
        {
            lock (stepsByType)
            {
                if (!stepsByType.TryGetValue(t, out bool has))
                    stepsByType[t] = has = t.GetMethod(nameof(Update), Type.EmptyTypes).DeclaringType != typeof(Component);
                return has;
            }
        }
        /// <summary>Set when the component has been removed from its object.</summary>
        public bool removed { get; internal set; }

        /// <summary>Runs once before the component's first frame step.</summary>
        public virtual void Start() { }
        /// <summary>Runs once per frame.</summary>
        public virtual void Update() { }
        /// <summary>Runs when the component or its object is destroyed.</summary>
        public virtual void OnDestroy() { }

        /// <summary>A copy for a cloned object; by default a shallow copy not yet started.</summary>
        public virtual Component Clone()
        {
            var c = (Component)MemberwiseClone();
            c.started = false;
            c.removed = false;
            c.gameObject = null;
            return c;
        }

        /// <summary>Removes this component from its object at once.</summary>
        public void Remove()
        {
            if (removed) return;
            removed = true;
            gameObject?.components.Remove(this);
            OnDestroy();
        }
    }
}
