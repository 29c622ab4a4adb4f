using System.Numerics;

namespace Quorin.Host.Scene
{
    public enum Ease { Linear, OutQuad, InOutQuad }

    /// <summary>
    /// Animations of a position or a rotation to a target over a time, alone or one after another in a
    /// sequence. The start value is taken when a step begins. The scene's update step advances them once
    /// per frame. Nothing cancels a running tween except the destruction of its object.
    /// </summary>
    public class Tween
    {
        static readonly List<Tween> running = new List<Tween>();

        enum Kind { Move, LocalMove, Rotate, LocalRotate, Sequence }

        Kind kind;
        public SceneObject target { get; private set; }
        Vector3 fromV, toV;
        Quaternion fromQ, toQ;
        public float duration { get; private set; }
        float elapsed;
        bool begun;
        public Ease ease = Ease.OutQuad;
        readonly List<Tween> steps = new List<Tween>();
        int stepIndex;
        public bool isComplete { get; private set; }
        public Action onComplete;

        public static IReadOnlyList<Tween> Running => running;

        /// <summary>Moves the object's world position to the target.</summary>
        public static Tween Move(SceneObject o, Vector3 to, float duration) => Play(new Tween { kind = Kind.Move, target = o, toV = to, duration = duration });
        public static Tween LocalMove(SceneObject o, Vector3 to, float duration) => Play(new Tween { kind = Kind.LocalMove, target = o, toV = to, duration = duration });
        public static Tween Rotate(SceneObject o, Quaternion to, float duration) => Play(new Tween { kind = Kind.Rotate, target = o, toQ = to, duration = duration });
        public static Tween LocalRotate(SceneObject o, Quaternion to, float duration) => Play(new Tween { kind = Kind.LocalRotate, target = o, toQ = to, duration = duration });

        /// <summary>Steps run one after the other (each one is taken off the running list and driven by the sequence).</summary>
        public static Tween Sequence(params Tween[] parts)
        {
            var s = new Tween { kind = Kind.Sequence };
            foreach (var p in parts)
            {
                running.Remove(p);
                s.steps.Add(p);
                s.duration += p.duration;
            }
            return Play(s);
        }

        static Tween Play(Tween t) { running.Add(t); return t; }

        public Tween SetEase(Ease e) { ease = e; return this; }
        public Tween OnComplete(Action a) { onComplete = a; return this; }

        /// <summary>Advances every running tween by dt seconds.</summary>
        public static void UpdateAll(float dt)
        {
            if (running.Count == 0) return;
            foreach (var t in running.ToArray())
            {
                if (!t.isComplete) t.Advance(dt);
                if (t.isComplete) running.Remove(t);
            }
        }

        /// <summary>Advances this tween; returns the time left over once it completes.</summary>
        float Advance(float dt)
        {
            if (kind == Kind.Sequence)
            {
                while (dt >= 0 && stepIndex < steps.Count)
                {
                    float left = steps[stepIndex].Advance(dt);
                    if (!steps[stepIndex].isComplete) return 0;
                    stepIndex++;
                    dt = left;
                }
                Complete();
                return dt;
            }
            if (target == null || target.destroyed) { isComplete = true; return 0; }
            if (!begun)
            {
                begun = true;
                fromV = kind == Kind.Move ? target.position : target.localPosition;
                fromQ = kind == Kind.Rotate ? target.rotation : target.localRotation;
            }
            elapsed += dt;
            float u = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
            Apply(Eased(u));
            if (u >= 1)
            {
                Complete();
                return elapsed - duration;
            }
            return 0;
        }

        void Complete()
        {
            isComplete = true;
            onComplete?.Invoke();
        }

        float Eased(float u) => ease switch
        {
            Ease.Linear => u,
            Ease.OutQuad => 1 - (1 - u) * (1 - u),
            _ => u < 0.5f ? 2 * u * u : 1 - 2 * (1 - u) * (1 - u),
        };

        void Apply(float e)
        {
            switch (kind)
            {
                case Kind.Move: target.position = Vector3.Lerp(fromV, toV, e); break;
                case Kind.LocalMove: target.localPosition = Vector3.Lerp(fromV, toV, e); break;
                case Kind.Rotate: target.rotation = Quaternion.Slerp(fromQ, toQ, e); break;
                case Kind.LocalRotate: target.localRotation = Quaternion.Slerp(fromQ, toQ, e); break;
            }
        }

        internal static void KillTarget(SceneObject o)
        {
            // Called for every destroyed object: no closure, and nothing to do while no tween runs.
            for (int i = running.Count - 1; i >= 0; i--)
                if (running[i].target == o) running.RemoveAt(i);
        }
        internal static void KillAll() => running.Clear();
    }

    public static class SceneMath
    {
        /// <summary>Rotation from angles in degrees about x, y and z, applied in the order z, x, y.</summary>
        public static Quaternion Euler(Vector3 deg) =>
            Quaternion.CreateFromYawPitchRoll(deg.Y * MathF.PI / 180f, deg.X * MathF.PI / 180f, deg.Z * MathF.PI / 180f);

        public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));
    }
}
