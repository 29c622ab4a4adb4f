using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Core
{
    /// <summary>A delayed action: due time on the engine clock, the action and who queued it (see <see cref="QueuedAction.owner"/>).</summary>
    public struct DelayedQueueItem
    {
        public float time;
        public Action action;
        public object owner;
    }

    /// <summary>An immediate action and who queued it.</summary>
    public struct QueuedAction
    {
        public Action action;
        /// <summary>The one whose cancel drops the action (<see cref="Tramell.DisAction"/>); none: no cancel drops it.</summary>
        public object owner;
    }

    /// <summary>
    /// The main-thread action queue. Immediate actions (delay exactly 0) run first in each frame step, in the
    /// order queued; then every due delayed action, in the order queued (not by due time). An action may be
    /// queued on behalf of an owner (the player, the BLE panel); the owner's cancel drops, on the next frame step,
    /// every action of that owner then pending, and nobody else's: a site reply queued while the score's pedal
    /// mark cancels the player's work is still applied.
    /// </summary>
    public sealed class Tramell
    {
        static Tramell _current;
        public static bool initialized = false;
        /// <summary>Owners whose cancel the next frame step carries out; main thread only.</summary>
        static readonly HashSet<object> clearAction = new HashSet<object>(ReferenceEqualityComparer.Instance);
        static readonly object creationLock = new object();

        readonly List<QueuedAction> _actions = new List<QueuedAction>();
        readonly List<DelayedQueueItem> _delayed = new List<DelayedQueueItem>();
        readonly List<QueuedAction> _currentActions = new List<QueuedAction>();
        readonly List<DelayedQueueItem> _currentDelayed = new List<DelayedQueueItem>();

        SceneObject _gameObject;

        /// <summary>
        /// The scene object that carries the queue, made when first asked for (on the main thread: a worker
        /// thread that queues the first action must not add an object to the scene under the main thread).
        /// </summary>
        public SceneObject gameObject => _gameObject ??= new SceneObject("Tramell");

        public static Tramell Current
        {
            get
            {
                if (_current == null)
                {
                    lock (creationLock)
                    {
                        if (_current == null)
                        {
                            initialized = true;
                            _current = new Tramell();
                        }
                    }
                }
                return _current;
            }
        }

        public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

        public static void QueueOnMainThread(Action action, float time) => QueueOnMainThread(action, time, null);

        /// <summary>Queues <paramref name="action"/> on behalf of <paramref name="owner"/>, whose cancel drops it while it is pending.</summary>
        public static void QueueOnMainThread(Action action, float time, object owner)
        {
            var q = Current;
            if (time != 0f)
            {
                var item = new DelayedQueueItem { time = EngineTime.time + time, action = action, owner = owner };
                lock (q._delayed) q._delayed.Add(item);
            }
            else
            {
                lock (q._actions) q._actions.Add(new QueuedAction { action = action, owner = owner });
            }
        }

        /// <summary>
        /// Cancels <paramref name="owner"/>'s pending work: the next frame step drops every action queued on its
        /// behalf that is then pending, also those queued after this call and those not yet due. Main thread only.
        /// </summary>
        public static void DisAction(object owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            clearAction.Add(owner);
        }

        /// <summary>Whether a cancel of <paramref name="owner"/> waits for the next frame step.</summary>
        public static bool Cancelling(object owner) => owner != null && clearAction.Contains(owner);

        /// <summary>Runs one frame step of the serving queue (called by the main loop once per frame).</summary>
        public static void RunFrame()
        {
            if (_current != null) _current.Update();
        }

        /// <summary>One frame step on the main thread.</summary>
        public void Update()
        {
            if (clearAction.Count > 0)
            {
                lock (_actions) _actions.RemoveAll(a => a.owner != null && clearAction.Contains(a.owner));
                lock (_delayed) _delayed.RemoveAll(d => d.owner != null && clearAction.Contains(d.owner));
                clearAction.Clear();
            }

            lock (_actions)
            {
                _currentActions.Clear();
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }
            foreach (var a in _currentActions) a.action();

            float now = EngineTime.time;
            lock (_delayed)
            {
                _currentDelayed.Clear();
                for (int i = 0; i < _delayed.Count; i++)
                {
                    if (_delayed[i].time <= now)
                    {
                        _currentDelayed.Add(_delayed[i]);
                        _delayed.RemoveAt(i);
                        i--;
                    }
                }
            }
            foreach (var d in _currentDelayed) d.action();
        }

        /// <summary>Drops the serving instance (tests start each case from a fresh queue).</summary>
        public static void ResetForTests()
        {
            _current = null;
            initialized = false;
            clearAction.Clear();
        }
    }
}
