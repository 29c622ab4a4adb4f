/*
 * Stores hand poses as plain named floats and gives indexed access to them, so that code knowing
 * only a value's place in the file order can reach the field without its name. HandData just holds
 * data; HandDataValues keeps no state and works on the pose passed in. Set and Get are two
 * written-out switches over the same numbering, index = 6 * bone + component. They must agree case
 * by case, or a value written through one would be read back from a different field through the
 * other.
 */
namespace Overture
{
    /// <summary>One named pose of the hand model: 18 bones, local position and rotation (degrees) each.</summary>
    public class HandData
    {
        /// <summary>
        /// The pose's name stands outside the 108 indexed values: Set and Get do not touch it, and
        /// it is null until the code that creates the pose assigns it.
        /// </summary>
        public string handType;
        /// <summary>
        /// Bone 0, indexes 0 to 5. Each line from here on declares one bone, in index order, so the
        /// bone on line n, counted from 0, starts at index 6 * n. The switches name the fields
        /// explicitly, so reordering these declarations would not change the numbering, only make
        /// it harder to check.
        /// </summary>
        public float x_Pos_arm, y_Pos_arm, z_Pos_arm, x_Rot_arm, y_Rot_arm, z_Rot_arm;
        public float x_Pos_finesse, y_Pos_finesse, z_Pos_finesse, x_Rot_finesse, y_Rot_finesse, z_Rot_finesse;
        /// <summary>
        /// Bone 2, so the three index finger bones cover indexes 12 to 29: 12 to 17 here, then 18
        /// to 23 and 24 to 29.
        /// </summary>
        public float x_Pos_index1, y_Pos_index1, z_Pos_index1, x_Rot_index1, y_Rot_index1, z_Rot_index1;
        public float x_Pos_index2, y_Pos_index2, z_Pos_index2, x_Rot_index2, y_Rot_index2, z_Rot_index2;
        public float x_Pos_index3, y_Pos_index3, z_Pos_index3, x_Rot_index3, y_Rot_index3, z_Rot_index3;
        public float x_Pos_middle1, y_Pos_middle1, z_Pos_middle1, x_Rot_middle1, y_Rot_middle1, z_Rot_middle1;
        public float x_Pos_middle2, y_Pos_middle2, z_Pos_middle2, x_Rot_middle2, y_Rot_middle2, z_Rot_middle2;
        public float x_Pos_middle3, y_Pos_middle3, z_Pos_middle3, x_Rot_middle3, y_Rot_middle3, z_Rot_middle3;
        /// <summary>
        /// The pinky comes before the ring finger in the index order and is the only finger with
        /// four bones. Its lines are bones 8 to 11, indexes 48 to 71; reckoning with three bones
        /// per finger would put the ring and thumb values six places too low.
        /// </summary>
        public float x_Pos_pinky1, y_Pos_pinky1, z_Pos_pinky1, x_Rot_pinky1, y_Rot_pinky1, z_Rot_pinky1;
        public float x_Pos_pinky2, y_Pos_pinky2, z_Pos_pinky2, x_Rot_pinky2, y_Rot_pinky2, z_Rot_pinky2;
        public float x_Pos_pinky3, y_Pos_pinky3, z_Pos_pinky3, x_Rot_pinky3, y_Rot_pinky3, z_Rot_pinky3;
        public float x_Pos_pinky4, y_Pos_pinky4, z_Pos_pinky4, x_Rot_pinky4, y_Rot_pinky4, z_Rot_pinky4;
        public float x_Pos_ring1, y_Pos_ring1, z_Pos_ring1, x_Rot_ring1, y_Rot_ring1, z_Rot_ring1;
        public float x_Pos_ring2, y_Pos_ring2, z_Pos_ring2, x_Rot_ring2, y_Rot_ring2, z_Rot_ring2;
        public float x_Pos_ring3, y_Pos_ring3, z_Pos_ring3, x_Rot_ring3, y_Rot_ring3, z_Rot_ring3;
        /// <summary>
        /// The thumb closes the order as bones 15 to 17, indexes 90 to 107.
        /// </summary>
        public float x_Pos_thumb1, y_Pos_thumb1, z_Pos_thumb1, x_Rot_thumb1, y_Rot_thumb1, z_Rot_thumb1;
        public float x_Pos_thumb2, y_Pos_thumb2, z_Pos_thumb2, x_Rot_thumb2, y_Rot_thumb2, z_Rot_thumb2;
        public float x_Pos_thumb3, y_Pos_thumb3, z_Pos_thumb3, x_Rot_thumb3, y_Rot_thumb3, z_Rot_thumb3;
    }

    /// <summary>The 108 values of a pose by their file order (bone by bone: position x, y, z, rotation x, y, z).</summary>
    public static class HandDataValues
    {
        /// <summary>
        /// 18 bones times 6 components. Valid indexes run from 0 to Count - 1, so a loop with index
        /// &lt; Count visits each float field once. The number is written by hand: a new bone needs
        /// six fields, six cases in both switches and a Count raised by 6, and placing it anywhere
        /// but at the end renumbers the bones after it.
        /// </summary>
        public const int Count = 108;

        /// <summary>
        /// Writes into the caller's object, as HandData is a class, and leaves the other 107 values
        /// unchanged. The value is stored as given, with no range check or conversion, so NaN or an
        /// angle beyond 360 passes through. A null pose fails with a NullReferenceException at a
        /// valid index.
        /// </summary>
        public static void Set(HandData h, int index, float value)
        {
            switch (index)
            {
                case 0: h.x_Pos_arm = value; break;
                case 1: h.y_Pos_arm = value; break;
                case 2: h.z_Pos_arm = value; break;
                // Within a bone the remainder of index / 6 picks the component: 0, 1, 2 are
                // position x, y, z and 3, 4, 5 are rotation x, y, z. Here 3 = 6 * 0 + 3, the arm's
                // x rotation.
                case 3: h.x_Rot_arm = value; break;
                case 4: h.y_Rot_arm = value; break;
                case 5: h.z_Rot_arm = value; break;
                case 6: h.x_Pos_finesse = value; break;
                case 7: h.y_Pos_finesse = value; break;
                case 8: h.z_Pos_finesse = value; break;
                case 9: h.x_Rot_finesse = value; break;
                case 10: h.y_Rot_finesse = value; break;
                case 11: h.z_Rot_finesse = value; break;
                case 12: h.x_Pos_index1 = value; break;
                case 13: h.y_Pos_index1 = value; break;
                case 14: h.z_Pos_index1 = value; break;
                case 15: h.x_Rot_index1 = value; break;
                case 16: h.y_Rot_index1 = value; break;
                case 17: h.z_Rot_index1 = value; break;
                case 18: h.x_Pos_index2 = value; break;
                case 19: h.y_Pos_index2 = value; break;
                case 20: h.z_Pos_index2 = value; break;
                case 21: h.x_Rot_index2 = value; break;
                case 22: h.y_Rot_index2 = value; break;
                case 23: h.z_Rot_index2 = value; break;
                case 24: h.x_Pos_index3 = value; break;
                case 25: h.y_Pos_index3 = value; break;
                case 26: h.z_Pos_index3 = value; break;
                // Worked example: 27 / 6 is 4 with remainder 3, so this is bone 4, index3, and its
                // x rotation.
                case 27: h.x_Rot_index3 = value; break;
                case 28: h.y_Rot_index3 = value; break;
                case 29: h.z_Rot_index3 = value; break;
                case 30: h.x_Pos_middle1 = value; break;
                case 31: h.y_Pos_middle1 = value; break;
                case 32: h.z_Pos_middle1 = value; break;
                case 33: h.x_Rot_middle1 = value; break;
                case 34: h.y_Rot_middle1 = value; break;
                case 35: h.z_Rot_middle1 = value; break;
                case 36: h.x_Pos_middle2 = value; break;
                case 37: h.y_Pos_middle2 = value; break;
                case 38: h.z_Pos_middle2 = value; break;
                case 39: h.x_Rot_middle2 = value; break;
                case 40: h.y_Rot_middle2 = value; break;
                case 41: h.z_Rot_middle2 = value; break;
                case 42: h.x_Pos_middle3 = value; break;
                case 43: h.y_Pos_middle3 = value; break;
                case 44: h.z_Pos_middle3 = value; break;
                case 45: h.x_Rot_middle3 = value; break;
                case 46: h.y_Rot_middle3 = value; break;
                case 47: h.z_Rot_middle3 = value; break;
                case 48: h.x_Pos_pinky1 = value; break;
                case 49: h.y_Pos_pinky1 = value; break;
                case 50: h.z_Pos_pinky1 = value; break;
                case 51: h.x_Rot_pinky1 = value; break;
                case 52: h.y_Rot_pinky1 = value; break;
                case 53: h.z_Rot_pinky1 = value; break;
                case 54: h.x_Pos_pinky2 = value; break;
                case 55: h.y_Pos_pinky2 = value; break;
                case 56: h.z_Pos_pinky2 = value; break;
                case 57: h.x_Rot_pinky2 = value; break;
                case 58: h.y_Rot_pinky2 = value; break;
                case 59: h.z_Rot_pinky2 = value; break;
                case 60: h.x_Pos_pinky3 = value; break;
                case 61: h.y_Pos_pinky3 = value; break;
                case 62: h.z_Pos_pinky3 = value; break;
                case 63: h.x_Rot_pinky3 = value; break;
                case 64: h.y_Rot_pinky3 = value; break;
                case 65: h.z_Rot_pinky3 = value; break;
                // 66 = 6 * 11 starts the fourth pinky bone, which is why the ring finger begins at
                // 72 and not here.
                case 66: h.x_Pos_pinky4 = value; break;
                case 67: h.y_Pos_pinky4 = value; break;
                case 68: h.z_Pos_pinky4 = value; break;
                case 69: h.x_Rot_pinky4 = value; break;
                case 70: h.y_Rot_pinky4 = value; break;
                case 71: h.z_Rot_pinky4 = value; break;
                case 72: h.x_Pos_ring1 = value; break;
                case 73: h.y_Pos_ring1 = value; break;
                case 74: h.z_Pos_ring1 = value; break;
                case 75: h.x_Rot_ring1 = value; break;
                case 76: h.y_Rot_ring1 = value; break;
                case 77: h.z_Rot_ring1 = value; break;
                case 78: h.x_Pos_ring2 = value; break;
                case 79: h.y_Pos_ring2 = value; break;
                case 80: h.z_Pos_ring2 = value; break;
                case 81: h.x_Rot_ring2 = value; break;
                case 82: h.y_Rot_ring2 = value; break;
                case 83: h.z_Rot_ring2 = value; break;
                case 84: h.x_Pos_ring3 = value; break;
                case 85: h.y_Pos_ring3 = value; break;
                case 86: h.z_Pos_ring3 = value; break;
                case 87: h.x_Rot_ring3 = value; break;
                case 88: h.y_Rot_ring3 = value; break;
                case 89: h.z_Rot_ring3 = value; break;
                case 90: h.x_Pos_thumb1 = value; break;
                case 91: h.y_Pos_thumb1 = value; break;
                case 92: h.z_Pos_thumb1 = value; break;
                case 93: h.x_Rot_thumb1 = value; break;
                case 94: h.y_Rot_thumb1 = value; break;
                case 95: h.z_Rot_thumb1 = value; break;
                case 96: h.x_Pos_thumb2 = value; break;
                case 97: h.y_Pos_thumb2 = value; break;
                case 98: h.z_Pos_thumb2 = value; break;
                case 99: h.x_Rot_thumb2 = value; break;
                case 100: h.y_Rot_thumb2 = value; break;
                case 101: h.z_Rot_thumb2 = value; break;
                case 102: h.x_Pos_thumb3 = value; break;
                case 103: h.y_Pos_thumb3 = value; break;
                case 104: h.z_Pos_thumb3 = value; break;
                case 105: h.x_Rot_thumb3 = value; break;
                case 106: h.y_Rot_thumb3 = value; break;
                case 107: h.z_Rot_thumb3 = value; break;
                // Reached for negative indexes and from 108 up. No field has been written by then,
                // so a failed call leaves the pose as it was; and because h is not used on this
                // path, a bad index is reported as such even when the pose is null.
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }

        /// <summary>
        /// Reads back what Set stored at the same index and changes nothing. Copying a pose a to b
        /// therefore takes Set(b, i, Get(a, i)) for each index, plus a separate assignment of
        /// handType. A pose that was never filled returns 0 everywhere, the default of its float
        /// fields.
        /// </summary>
        public static float Get(HandData h, int index)
        {
            switch (index)
            {
                case 0: return h.x_Pos_arm;
                case 1: return h.y_Pos_arm;
                case 2: return h.z_Pos_arm;
                case 3: return h.x_Rot_arm;
                case 4: return h.y_Rot_arm;
                case 5: return h.z_Rot_arm;
                case 6: return h.x_Pos_finesse;
                case 7: return h.y_Pos_finesse;
                case 8: return h.z_Pos_finesse;
                case 9: return h.x_Rot_finesse;
                case 10: return h.y_Rot_finesse;
                case 11: return h.z_Rot_finesse;
                case 12: return h.x_Pos_index1;
                case 13: return h.y_Pos_index1;
                case 14: return h.z_Pos_index1;
                case 15: return h.x_Rot_index1;
                case 16: return h.y_Rot_index1;
                case 17: return h.z_Rot_index1;
                case 18: return h.x_Pos_index2;
                case 19: return h.y_Pos_index2;
                case 20: return h.z_Pos_index2;
                case 21: return h.x_Rot_index2;
                case 22: return h.y_Rot_index2;
                case 23: return h.z_Rot_index2;
                case 24: return h.x_Pos_index3;
                case 25: return h.y_Pos_index3;
                case 26: return h.z_Pos_index3;
                case 27: return h.x_Rot_index3;
                case 28: return h.y_Rot_index3;
                case 29: return h.z_Rot_index3;
                case 30: return h.x_Pos_middle1;
                case 31: return h.y_Pos_middle1;
                case 32: return h.z_Pos_middle1;
                case 33: return h.x_Rot_middle1;
                case 34: return h.y_Rot_middle1;
                case 35: return h.z_Rot_middle1;
                // 35 = 6 * 5 + 5 is the last component of bone 5; the next index, 36, moves on to
                // position x of bone 6, middle2.
                case 36: return h.x_Pos_middle2;
                case 37: return h.y_Pos_middle2;
                case 38: return h.z_Pos_middle2;
                case 39: return h.x_Rot_middle2;
                case 40: return h.y_Rot_middle2;
                case 41: return h.z_Rot_middle2;
                case 42: return h.x_Pos_middle3;
                case 43: return h.y_Pos_middle3;
                case 44: return h.z_Pos_middle3;
                case 45: return h.x_Rot_middle3;
                case 46: return h.y_Rot_middle3;
                case 47: return h.z_Rot_middle3;
                case 48: return h.x_Pos_pinky1;
                case 49: return h.y_Pos_pinky1;
                case 50: return h.z_Pos_pinky1;
                case 51: return h.x_Rot_pinky1;
                case 52: return h.y_Rot_pinky1;
                case 53: return h.z_Rot_pinky1;
                case 54: return h.x_Pos_pinky2;
                case 55: return h.y_Pos_pinky2;
                case 56: return h.z_Pos_pinky2;
                case 57: return h.x_Rot_pinky2;
                case 58: return h.y_Rot_pinky2;
                case 59: return h.z_Rot_pinky2;
                case 60: return h.x_Pos_pinky3;
                case 61: return h.y_Pos_pinky3;
                case 62: return h.z_Pos_pinky3;
                case 63: return h.x_Rot_pinky3;
                case 64: return h.y_Rot_pinky3;
                case 65: return h.z_Rot_pinky3;
                case 66: return h.x_Pos_pinky4;
                case 67: return h.y_Pos_pinky4;
                case 68: return h.z_Pos_pinky4;
                case 69: return h.x_Rot_pinky4;
                case 70: return h.y_Rot_pinky4;
                case 71: return h.z_Rot_pinky4;
                // 72 / 6 is 12, the first ring bone, as in Set's case of the same number. Compare
                // equal numbers in both switches after an edit: the compiler accepts any float
                // field here, so a swapped name gives no error, only a distorted pose.
                case 72: return h.x_Pos_ring1;
                case 73: return h.y_Pos_ring1;
                case 74: return h.z_Pos_ring1;
                case 75: return h.x_Rot_ring1;
                case 76: return h.y_Rot_ring1;
                case 77: return h.z_Rot_ring1;
                case 78: return h.x_Pos_ring2;
                case 79: return h.y_Pos_ring2;
                case 80: return h.z_Pos_ring2;
                case 81: return h.x_Rot_ring2;
                case 82: return h.y_Rot_ring2;
                case 83: return h.z_Rot_ring2;
                case 84: return h.x_Pos_ring3;
                case 85: return h.y_Pos_ring3;
                case 86: return h.z_Pos_ring3;
                case 87: return h.x_Rot_ring3;
                case 88: return h.y_Rot_ring3;
                case 89: return h.z_Rot_ring3;
                case 90: return h.x_Pos_thumb1;
                case 91: return h.y_Pos_thumb1;
                case 92: return h.z_Pos_thumb1;
                case 93: return h.x_Rot_thumb1;
                case 94: return h.y_Rot_thumb1;
                case 95: return h.z_Rot_thumb1;
                case 96: return h.x_Pos_thumb2;
                case 97: return h.y_Pos_thumb2;
                case 98: return h.z_Pos_thumb2;
                case 99: return h.x_Rot_thumb2;
                case 100: return h.y_Rot_thumb2;
                case 101: return h.z_Rot_thumb2;
                case 102: return h.x_Pos_thumb3;
                case 103: return h.y_Pos_thumb3;
                case 104: return h.z_Pos_thumb3;
                case 105: return h.x_Rot_thumb3;
                case 106: return h.y_Rot_thumb3;
                // The highest index, 107 = 6 * 17 + 5. It has to stay equal to Count - 1, or a
                // loop up to Count would run into the exception or miss values.
                case 107: return h.z_Rot_thumb3;
                // Throws instead of returning 0, since 0 is also an ordinary stored value and the
                // caller could not tell the two apart.
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }
}
