/*
 * Finds the concrete renderer classes by reflection and checks that writing a public property
 * raises both the renderer's own revision and the global SceneObject.ChangeCount. Setters feeds
 * type and property names to the theory, which builds a fresh renderer, attaches it to an object
 * and uses Other to get a value that differs. Mesh edits are checked separately, since they change
 * what is shown without going through a renderer property. Scene, EngineTime and the change count
 * are static, so the scene is reset before and after a test and assertions compare against a count
 * read just beforehand.
 */
using System.Numerics;
using System.Reflection;
using Quorin.Host;
using Quorin.Host.Scene;
using Color = Raylib_cs.Color;
using Mesh = Quorin.Host.Scene.Mesh;

namespace Quorin.Tests.SceneGraph
{
    /// <summary>
    /// The drawing tells a changed renderer by its revision alone and skips a still frame by the scene's
    /// change count: every way of changing what a renderer shows must bump both. The renderers are found by
    /// reflection, so a renderer or a property added later is checked without being named here.
    /// </summary>
    [Collection("static state")]
    public class RendererRevisionTests : IDisposable
    {
        public RendererRevisionTests() { Scene.ResetForTests(); EngineTime.frameCount = 1; }
        public void Dispose() => Scene.ResetForTests();

        /// <summary>
        /// Renderer itself is not its own subclass, so it is missing here; the field check appends
        /// it by hand, along with Mesh.
        /// </summary>
        static IEnumerable<Type> RendererTypes() =>
            typeof(Renderer).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Renderer)) && !t.IsAbstract);

        [Fact]
        public void A_renderer_shows_nothing_through_a_public_field()
        {
            // Init-only fields are left out because they cannot be reassigned. GetFields also
            // returns inherited fields, so one declared on Renderer is reported under its
            // subclasses' names too.
            var fields = RendererTypes().Append(typeof(Renderer)).Append(typeof(Mesh))
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => t.Name + "." + f.Name));
            Assert.Empty(fields);
        }

        /// <summary>A value of the type other than <paramref name="current"/>.</summary>
        static object Other(Type t, object current) => current switch
        {
            Color c => new Color((byte)(c.R ^ 0x55), c.G, c.B, c.A),
            int i => i + 1,
            float f => f + 1.5f,
            bool b => !b,
            string s => s + "钢",
            Vector3 v => v + Vector3.One,
            Enum e => Enum.GetValues(t).Cast<object>().First(x => !x.Equals(e)),
            _ when t == typeof(Glyph) => new Glyph { name = "g", size = Vector2.One },
            _ when t == typeof(Mesh) => new Mesh(),
            _ => throw new InvalidOperationException("no other value for " + t.Name),
        };

        /// <summary>
        /// Inherited properties are included, so a setter on Renderer is tried on the concrete
        /// types as well. Only short names are passed on, and Single later throws if two renderers
        /// share one.
        /// </summary>
        public static IEnumerable<object[]> Setters() =>
            RendererTypes().SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanWrite && p.SetMethod.IsPublic)
                .Select(p => new object[] { t.Name, p.Name }));

        [Theory]
        [MemberData(nameof(Setters))]
        public void Every_setter_of_a_renderer_bumps_its_revision_and_the_change_count(string type, string property)
        {
            var t = RendererTypes().Single(x => x.Name == type);
            var r = (Renderer)Activator.CreateInstance(t);
            // Attached before the baselines are read, so the attachment itself cannot pass for the
            // setter's effect.
            var owner = new SceneObject("o") { renderer = r };
            var p = t.GetProperty(property);
            int revision = r.revision;
            long count = SceneObject.ChangeCount;
            // Other matches on the current value first; for example a red of 255 becomes 170. A
            // property whose type has no arm, or a string that starts as null, throws and fails
            // the case until Other can supply a value.
            p.SetValue(r, Other(p.PropertyType, p.GetValue(r)));
            Assert.True(r.revision > revision, $"{type}.{property}: the revision stayed");
            Assert.True(SceneObject.ChangeCount > count, $"{type}.{property}: the change count stayed");
            // Setting the value it has already changes nothing.
            revision = r.revision;
            p.SetValue(r, p.GetValue(r));
            Assert.Equal(revision, r.revision);
            Assert.Same(r, owner.renderer);
        }

        [Fact]
        public void Editing_a_shown_mesh_is_a_new_revision_of_its_renderer()
        {
            var mr = new MeshRenderer();
            var o = new SceneObject("m") { renderer = mr };
            // The edits run in this order on one mesh, so the final Clear still has the first quad
            // to remove. Appending an empty mesh has to count as a change too.
            var edits = new (string what, Action edit)[]
            {
                ("a quad", () => mr.mesh.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Color.Black)),
                ("another mesh appended", () => mr.mesh.Append(new Mesh(), Matrix4x4.Identity)),
                ("drawn as lines", () => mr.mesh.lines = true),
                ("cleared", () => mr.mesh.Clear()),
            };
            foreach (var (what, edit) in edits)
            {
                // Read again for each edit, so an earlier bump cannot hide an edit that bumps
                // nothing.
                int revision = mr.revision;
                long count = SceneObject.ChangeCount;
                edit();
                Assert.True(mr.revision > revision && SceneObject.ChangeCount > count, what);
            }
            // The layer belongs to the object and not to the renderer, so only the change count is
            // checked.
            long before = SceneObject.ChangeCount;
            o.layer = 5;
            Assert.True(SceneObject.ChangeCount > before, "a new layer");
        }
    }
}
