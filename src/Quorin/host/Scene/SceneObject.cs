using System.Numerics;

namespace Quorin.Host.Scene
{
    /// <summary>A node of the scene: name, parent, ordered children, local position and scale, active flag.</summary>
    public class SceneObject
    {
        public string name;
        public SceneObject parent { get; private set; }
        public readonly List<SceneObject> children = new List<SceneObject>();
        public Vector3 localPosition;
        public Vector3 localScale = Vector3.One;
        public bool activeSelf = true;

        public SceneObject(string name, SceneObject parent = null)
        {
            this.name = name;
            if (parent != null) SetParent(parent);
        }

        public void SetParent(SceneObject newParent)
        {
            parent?.children.Remove(this);
            parent = newParent;
            newParent?.children.Add(this);
        }

        public void SetActive(bool value) => activeSelf = value;
    }
}
