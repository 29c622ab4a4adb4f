/*
 * Answers score-camera calls without touching a camera or its arguments' lists; DrawLine alone
 * makes something, a new scene object.
 */
using Overture;
using Quorin.Host.Scene;

namespace Quorin.Player
{
    /// <summary>Stand-in until the score camera lands.</summary>
    internal static class ScoreCamera
    {
        public static void SetCameraSize(bool allstaff, float iphone, List<float[]> myline) { }
        /// <summary>
        /// The result is 0 whatever page or position is passed.
        /// </summary>
        public static int MoveCamera2(float camX, float y, int track, bool ALLstaff, List<float[]> myline, int screenON, int page, bool isDOLocalMove) => 0;
        public static int MoveCamera(int track, float x, float y, bool ALLstaff, List<float[]> myline, int screenON, int page) => 0;
        /// <summary>
        /// Only the name is used: "a" gives an object called "Vector a".
        /// </summary>
        public static SceneObject DrawLine(System.Numerics.Vector2 a, System.Numerics.Vector2 b, string name, Raylib_cs.Color color) => new SceneObject("Vector " + name);
    }
}
