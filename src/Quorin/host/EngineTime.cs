namespace Quorin.Host
{
    /// <summary>The engine clock: seconds since start, read once at the start of each frame by the main loop.</summary>
    public static class EngineTime
    {
        /// <summary>Clock value of the current frame, in seconds.</summary>
        public static float time;
        /// <summary>Seconds between the previous frame and this one.</summary>
        public static float deltaTime;
        /// <summary>Number of frames begun so far.</summary>
        public static long frameCount;
    }
}
