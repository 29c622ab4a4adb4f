using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Core
{
    /// <summary>A delayed action: due time on the engine clock and the action.</summary>
    public struct DelayedQueueItem
    {
        public float time;
        public Action action;
    }

    /// <summary>
    /// The main-thread action queue. Immediate actions (delay exactly 0) run first in each frame step, in the
    /// order queued; then every due delayed action, in the order queued (not by due time). The cancel flag
    /// drops everything pending on the next frame step.
    /// </summary>
    public sealed class Tramell
    {
        static Tramell _current;
        public static bool initialized = false;
        public static bool clearAction = false;
        static readonly object creationLock = new object();

        readonly List<Action> _actions = new List<Action>();
        readonly List<DelayedQueueItem> _delayed = new List<DelayedQueueItem>();
        readonly List<Action> _currentActions = new List<Action>();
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

        public static void QueueOnMainThread(Action action, float time)
        {
            var q = Current;
            if (time != 0f)
            {
                var item = new DelayedQueueItem { time = EngineTime.time + time, action = action };
                lock (q._delayed) q._delayed.Add(item);
            }
            else
            {
                lock (q._actions) q._actions.Add(action);
            }
        }

        public static void DisAction() => clearAction = true;

        /// <summary>Runs one frame step of the serving queue (called by the main loop once per frame).</summary>
        public static void RunFrame()
        {
            if (_current != null) _current.Update();
        }

        /// <summary>One frame step on the main thread.</summary>
        public void Update()
        {
            if (clearAction)
            {
                lock (_actions) _actions.Clear();
                lock (_delayed) _delayed.Clear();
                _currentActions.Clear();
                _currentDelayed.Clear();
                clearAction = false;
            }

            lock (_actions)
            {
                _currentActions.Clear();
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }
            foreach (var a in _currentActions) a();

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
            clearAction = false;
        }
    }
}
