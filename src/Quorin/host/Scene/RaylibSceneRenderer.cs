using System.Numerics;
using Quorin.Host.Fonts;
using Raylib_cs;

namespace Quorin.Host.Scene
{
    /// <summary>
    /// Draws the scene through each active camera with raylib's batched immediate mode: every glyph, line,
    /// merged mesh and box is a quad of the one glyph-atlas texture (untextured quads use its white texel),
    /// so a whole score costs a handful of draw calls; texts use the text font's texture. Objects outside an
    /// unrotated orthographic camera's view are skipped. Main thread, window open.
    /// </summary>
    public static class RaylibSceneRenderer
    {
        static bool installed;
        static Texture2D atlasTexture;
        static bool atlasLoaded;
        static CjkTextFont textFont;
        const int TextPixelSize = 64;

        /// <summary>Draw calls of the last frame's scene drawing (texture changes and batch flushes).</summary>
        public static int LastDrawCalls { get; private set; }
        /// <summary>Quads emitted in the last frame.</summary>
        public static int LastQuads { get; private set; }
        /// <summary>Objects visited in the last frame's walk.</summary>
        public static int LastVisited { get; private set; }

        /// <summary>
        /// Registers the scene with the frame loop: the screen size from the window, the scene's component and
        /// tween step (once, however often it is asked for), and the scene drawing at draw layer 0. The app
        /// calls it once at start.
        /// </summary>
        public static void Install()
        {
            if (installed) return;
            installed = true;
            FrameSteps.AddUpdate(SyncScreen);
            Scene.InstallUpdateStep();
            FrameSteps.AddDraw(0, Draw, Prepare);
        }

        /// <summary>The screen size from the window (its changes size the score camera again).</summary>
        public static void SyncScreen()
        {
            if (Raylib.IsWindowReady()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        /// <summary>One frame step of the scene outside the frame loop (tools): screen size, then components and tweens.</summary>
        public static void UpdateStep()
        {
            SyncScreen();
            Scene.Update();
        }

        /// <summary>
        /// Collects what every active camera sees this frame (end-of-frame destructions done first) and answers
        /// whether it differs from the frame drawn last: the cameras, the window's size, and per drawn object its
        /// world matrix, renderer and the renderer's revision. When nothing in the scene changed since the frame
        /// drawn last (<see cref="SceneObject.ChangeCount"/>) and the cameras are as they were, the scene is not
        /// walked at all: that frame is drawn again. <see cref="Draw"/> then draws what was collected.
        /// </summary>
        public static bool Prepare()
        {
            Scene.EndOfFrame();
            prepared = true;
            LastVisited = 0;
            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            bool atlasNew = GlyphAtlas.IfReady != null && !atlasLoaded;
            cameras.Clear();
            foreach (var cam in Camera.allCameras)
                if (cam.gameObject.activeInHierarchy) cameras.Add(cam);
            // Stable: cameras of one depth keep their order of creation.
            var ordered = cameras.OrderBy(c => c.depth).ToList();
            long count = SceneObject.ChangeCount;
            reuseDrawn = count == drawnCount && SameCameras(ordered, drawn, fbw, fbh);
            if (reuseDrawn) return atlasNew;

            int used = 0;
            foreach (var cam in ordered)
            {
                if (used == current.Count) current.Add(new Pass());
                var pass = current[used++];
                pass.cam = cam;
                pass.state = CameraState.Of(cam, fbw, fbh);
                pass.items.Clear();
                if (cam.cullingMask == 0) continue;
                cull = pass.state.cull;
                view = pass.state.view;
                foreach (var b in buckets.Values) b.Clear();
                Walk(Scene.Root, Matrix4x4.Identity, true, cam);
                // Lower sorting orders first; within one order meshes, then glyphs, then texts; else scene order.
                foreach (var b in buckets.Values) pass.items.AddRange(b);
            }
            current.RemoveRange(used, current.Count - used);
            preparedCount = count;
            if (!atlasNew && drawnCount != NeverDrawn && SameFrame(current, drawn))
            {
                // Changed and changed back (or a change that shows nothing): still the frame drawn last.
                drawnCount = count;
                return false;
            }
            return true;
        }

        static readonly List<Camera> cameras = new List<Camera>();
        const long NeverDrawn = long.MinValue;
        /// <summary>The scene's change count when the frame drawn last was collected; the one of this frame's collection.</summary>
        static long drawnCount = NeverDrawn, preparedCount;
        /// <summary>This frame shows what the frame drawn last shows: it is drawn from that frame's collection.</summary>
        static bool reuseDrawn;

        static bool SameCameras(List<Camera> cams, List<Pass> passes, int fbw, int fbh)
        {
            if (cams.Count != passes.Count) return false;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i] != passes[i].cam || !CameraState.Of(cams[i], fbw, fbh).Same(passes[i].state)) return false;
            return true;
        }

        /// <summary>
        /// Draws the scene through every active camera, lowest depth first: what <see cref="Prepare"/> collected
        /// this frame, or (when it was not called) what the cameras see now.
        /// </summary>
        public static void Draw()
        {
            if (!prepared) Prepare();
            prepared = false;
            var atlas = GlyphAtlas.IfReady;
            if (atlas != null && !atlasLoaded)
            {
                atlasLoaded = true;
                atlasTexture = GlyphAtlasCache.LoadTexture(atlas);
                Raylib.SetTextureFilter(atlasTexture, TextureFilter.Trilinear);
            }
            LastDrawCalls = 0; LastQuads = 0;
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            // Mirrored glyphs and lines of either winding are seen from the front: no face culling.
            Rlgl.DisableBackfaceCulling();
            foreach (var pass in reuseDrawn ? drawn : current) DrawPass(pass, atlas);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, fbw, fbh);
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.SetTexture(0);
            // What was drawn is what the next frame is compared with.
            if (!reuseDrawn)
            {
                (drawn, current) = (current, drawn);
                drawnCount = preparedCount;
            }
            reuseDrawn = false;
        }

        /// <summary>
        /// One drawn object as collected: the object, its world matrix, its renderer and that renderer's
        /// revision (which every setter of the renderer bumps, so nothing of the renderer is copied here).
        /// </summary>
        struct Item
        {
            public SceneObject obj;
            public Renderer renderer;
            public Matrix4x4 world;
            public int revision;
            /// <summary>0 mesh or box, 1 glyph, 2 text.</summary>
            public int kind;

            public static Item Of(SceneObject obj, Renderer r, Matrix4x4 world, int kind) =>
                new Item { obj = obj, renderer = r, world = world, revision = r.revision, kind = kind };

            public bool Same(in Item o) => obj == o.obj && renderer == o.renderer && revision == o.revision && world == o.world;
        }

        internal static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

        /// <summary>What a camera's drawing depends on besides the objects it sees.</summary>
        readonly struct CameraState
        {
            public readonly Matrix4x4 place;
            public readonly Vector4 rect, view, lens;
            public readonly Color background;
            public readonly int mask, clear, fbw, fbh, sw, sh;
            public readonly bool orthographic, depthTest, cull;

            CameraState(Camera c, int fbw, int fbh)
            {
                place = c.CameraToWorld;
                rect = c.rect;
                lens = new Vector4(c.orthographicSize, c.fieldOfView, c.nearClipPlane, c.farClipPlane);
                background = c.backgroundColor;
                mask = c.cullingMask;
                clear = (int)c.clearFlags;
                this.fbw = fbw; this.fbh = fbh;
                sw = Screen.width; sh = Screen.height;
                orthographic = c.orthographic;
                depthTest = c.depthTest;
                cull = c.orthographic && c.gameObject.rotation.IsIdentity;
                // A pixel's margin: a line drawn at least one pixel wide may reach that far beyond its mesh.
                float px = 2 * c.orthographicSize / Math.Max(1f, c.rect.W * fbh);
                view = cull ? c.OrthoWorldRect() + new Vector4(-px, -px, px, px) : default;
            }

            public static CameraState Of(Camera c, int fbw, int fbh) => new CameraState(c, fbw, fbh);

            public bool Same(in CameraState o) =>
                place == o.place && rect == o.rect && view == o.view && lens == o.lens && SameColor(background, o.background) &&
                mask == o.mask && clear == o.clear && fbw == o.fbw && fbh == o.fbh && sw == o.sw && sh == o.sh &&
                orthographic == o.orthographic && depthTest == o.depthTest && cull == o.cull;
        }

        /// <summary>One camera's part of a frame: its state and the objects it draws, in drawing order.</summary>
        sealed class Pass
        {
            public Camera cam;
            public CameraState state;
            public readonly List<Item> items = new List<Item>();
        }

        static List<Pass> current = new List<Pass>(), drawn = new List<Pass>();
        static bool prepared;
        static Vector4 view;
        static bool cull;
        static float minLineWidth;

        static bool SameFrame(List<Pass> a, List<Pass> b)
        {
            if (a.Count != b.Count) return false;
            for (int p = 0; p < a.Count; p++)
            {
                var x = a[p]; var y = b[p];
                if (x.cam != y.cam || !x.state.Same(y.state) || x.items.Count != y.items.Count) return false;
                var xi = x.items; var yi = y.items;
                for (int i = 0; i < xi.Count; i++)
                    if (!xi[i].Same(yi[i])) return false;
            }
            return true;
        }

        static void DrawPass(Pass pass, GlyphAtlas atlas)
        {
            var cam = pass.cam;
            var st = pass.state;
            float sx = st.fbw / (float)Math.Max(1, st.sw), sy = st.fbh / (float)Math.Max(1, st.sh);
            int vx = (int)(st.rect.X * st.sw * sx), vy = (int)(st.rect.Y * st.sh * sy);
            int vw = (int)(st.rect.Z * st.sw * sx), vh = (int)(st.rect.W * st.sh * sy);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(vx, vy, vw, vh);
            if (cam.clearFlags == CameraClearFlags.SolidColor)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(vx, vy, vw, vh);
                var c = cam.backgroundColor;
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
            }
            if (cam.cullingMask == 0) return;

            float aspect = cam.aspect;
            Matrix4x4 proj = cam.orthographic
                ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
                : Raymath.MatrixPerspective(cam.fieldOfView * MathF.PI / 180f, aspect, cam.nearClipPlane, cam.farClipPlane);
            Matrix4x4.Invert(st.place, out var worldToCam);
            var viewM = worldToCam * Matrix4x4.CreateScale(1, 1, -1); // the camera looks along +z; GL looks along -z
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewM));
            if (cam.depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();

            // One pixel in world units: no line of the flat score is drawn thinner (recomputed for every camera
            // and frame, so it follows the camera's size and the window's).
            minLineWidth = cam.orthographic && vh > 0 ? 2 * cam.orthographicSize / vh : 0;
            cull = st.cull;
            view = st.view;
            var items = pass.items;
            // Load every code point of this frame's texts before drawing: a font that grows gets a new texture.
            foreach (var it in items)
                if (it.renderer is TextMesh t && !string.IsNullOrEmpty(t.text))
                {
                    textFont ??= new CjkTextFont(TextPixelSize);
                    textFont.Ensure(t.text);
                }

            uint texture = uint.MaxValue;
            foreach (var it in items)
            {
                uint tex = it.kind == 2 ? TextTexture() : atlasTexture.Id;
                if (tex != texture)
                {
                    // A texture change starts a new draw of the batch.
                    if (texture != uint.MaxValue) { Rlgl.End(); LastDrawCalls++; }
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin(7); // quads
                    texture = tex;
                }
                switch (it.renderer)
                {
                    case MeshRenderer mr: EmitMesh(mr, it.world, atlas); break;
                    case SpriteRenderer sr: EmitSprite(sr, it.world, atlas); break;
                    case BoxRenderer br: EmitBox(br, it.world, atlas); break;
                    case TextMesh tm: EmitText(tm, it.world); break;
                }
            }
            if (texture != uint.MaxValue) { Rlgl.End(); LastDrawCalls++; }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.DisableDepthTest();
        }

        /// <summary>
        /// Collects the drawn objects below <paramref name="o"/> in scene order. Under a culling camera a
        /// subtree whose box lies outside the view is passed over whole, and so is every run of children
        /// of an object with many children whose box lies outside it.
        /// </summary>
        static void Walk(SceneObject o, Matrix4x4 parentWorld, bool parentIdentity, Camera cam)
        {
            var list = o.children;
            if (cull && o.HasRuns)
            {
                for (int r = 0, n = o.RunCount; r < n; r++)
                {
                    if (o.RunBounds(r).Transform(parentWorld).OutsideXY(view)) continue;
                    int end = Math.Min(list.Count, (r + 1) * SceneObject.RunLength);
                    for (int i = r * SceneObject.RunLength; i < end; i++) Visit(list[i], parentWorld, parentIdentity, cam);
                }
                return;
            }
            for (int i = 0; i < list.Count; i++) Visit(list[i], parentWorld, parentIdentity, cam);
        }

        static void Visit(SceneObject c, Matrix4x4 parentWorld, bool parentIdentity, Camera cam)
        {
            if (!c.activeSelf || c.destroyed) return;
            Matrix4x4 w;
            bool plain = c.localRotation.IsIdentity;
            if (plain)
            {
                // Scale and translation only: no matrix products for the thousands of glyphs.
                var sc = c.localScale; var t = c.localPosition;
                w = new Matrix4x4(sc.X, 0, 0, 0, 0, sc.Y, 0, 0, 0, 0, sc.Z, 0, t.X, t.Y, t.Z, 1);
                if (!parentIdentity) w *= parentWorld;
            }
            else w = c.localMatrix * parentWorld;
            bool hasChildren = c.children.Count > 0;
            if (hasChildren)
            {
                // A subtree that draws nothing (the interface's objects) or lies outside the view is passed over.
                var box = c.SubtreeBounds();
                if (box.IsEmpty || (cull && box.Transform(w).OutsideXY(view))) return;
            }
            LastVisited++;
            bool identity = plain && parentIdentity && c.localScale == Vector3.One && c.localPosition == Vector3.Zero;
            var r = c.renderer;
            if (r != null && cam.Sees(c.layer) && !(r is SpriteRenderer sr && SpriteOutside(sr, w)))
            {
                int kind = r is MeshRenderer || r is BoxRenderer ? 0 : r is SpriteRenderer ? 1 : 2;
                Bucket(r.sortingOrder, kind).Add(Item.Of(c, r, w, kind));
            }
            if (hasChildren) Walk(c, w, identity, cam);
        }

        /// <summary>A conservative test: the glyph's circle around its position lies outside the view.</summary>
        static bool SpriteOutside(SpriteRenderer sr, Matrix4x4 w)
        {
            if (!cull || sr.glyph == null) return false;
            var g = sr.glyph;
            float sx = new Vector3(w.M11, w.M12, w.M13).Length(), sy = new Vector3(w.M21, w.M22, w.M23).Length();
            float rad = (g.size.Length() + g.pivot.Length()) * MathF.Max(sx, sy);
            float x = w.M41, y = w.M42;
            return Outside(x - rad, y - rad, x + rad, y + rad);
        }

        static readonly SortedDictionary<(int order, int kind), List<Item>> buckets = new();

        static List<Item> Bucket(int order, int kind)
        {
            if (!buckets.TryGetValue((order, kind), out var l)) buckets[(order, kind)] = l = new List<Item>();
            return l;
        }

        static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color col)
        {
            if (Rlgl.CheckRenderBatchLimit(4)) LastDrawCalls++; // a full batch was drawn
            LastQuads++;
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }

        static bool Outside(float minX, float minY, float maxX, float maxY) =>
            cull && (maxX < view.X || minX > view.Z || maxY < view.Y || minY > view.W);

        static Vector2 WhiteUv(GlyphAtlas atlas) =>
            atlas == null ? Vector2.Zero : new Vector2((atlas.white.X + 1) / atlas.width, (atlas.white.Y + 1) / atlas.height);

        static void EmitSprite(SpriteRenderer sr, Matrix4x4 w, GlyphAtlas atlas)
        {
            var g = sr.glyph;
            if (g == null || atlas == null) return;
            float l = -g.pivot.X, r = g.size.X - g.pivot.X, b = -g.pivot.Y, t = g.size.Y - g.pivot.Y;
            var p0 = Vector3.Transform(new Vector3(l, b, 0), w);
            var p1 = Vector3.Transform(new Vector3(r, b, 0), w);
            var p2 = Vector3.Transform(new Vector3(r, t, 0), w);
            var p3 = Vector3.Transform(new Vector3(l, t, 0), w);
            if (Outside(Min4(p0.X, p1.X, p2.X, p3.X), Min4(p0.Y, p1.Y, p2.Y, p3.Y), Max4(p0.X, p1.X, p2.X, p3.X), Max4(p0.Y, p1.Y, p2.Y, p3.Y))) return;
            float u0 = g.source.X / atlas.width, u1 = (g.source.X + g.source.Width) / atlas.width;
            float v0 = g.source.Y / atlas.height, v1 = (g.source.Y + g.source.Height) / atlas.height;
            // Counter-clockwise on screen whatever the mirroring: raylib draws without face culling here.
            Quad(p0, p1, p2, p3, new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0), sr.color);
        }

        static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

        /// <summary>Bounds of runs of 32 quads of a mesh, for skipping what lies outside the view.</summary>
        sealed class MeshChunks
        {
            public int revision = -1;
            public readonly List<(int first, int count, Vector4 box)> runs = new List<(int, int, Vector4)>();
        }
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, MeshChunks> chunkCache = new();

        static void EmitMesh(MeshRenderer mr, Matrix4x4 w, GlyphAtlas atlas)
        {
            var m = mr.mesh;
            var uv = WhiteUv(atlas);
            var tri = m.triangles; var v = m.vertices; var col = m.colors;
            bool identity = w.IsIdentity;
            var chunks = chunkCache.GetValue(m, _ => new MeshChunks());
            if (chunks.revision != m.revision) BuildChunks(m, chunks);
            foreach (var run in chunks.runs)
            {
                if (cull && identity && Outside(run.box.X, run.box.Y, run.box.Z, run.box.W)) continue;
                int end = run.first + run.count;
                for (int k = run.first; k < end;)
                {
                    int i = tri[k];
                    if (k + 5 < tri.Count && tri[k + 1] == i + 1 && tri[k + 2] == i + 2 && tri[k + 3] == i && tri[k + 4] == i + 2 && tri[k + 5] == i + 3)
                    {
                        var c = col[i];
                        Vector3 p0 = T(v[i], w, identity), p1 = T(v[i + 1], w, identity), p2 = T(v[i + 2], w, identity), p3 = T(v[i + 3], w, identity);
                        if (m.lines && minLineWidth > 0) VectorLine.AtLeast(minLineWidth, ref p0, ref p1, ref p2, ref p3);
                        Quad(p0, p1, p2, p3, uv, uv, uv, uv, Mul(c, mr.color));
                        k += 6;
                    }
                    else
                    {
                        var a = T(v[tri[k]], w, identity); var b = T(v[tri[k + 1]], w, identity); var cc = T(v[tri[k + 2]], w, identity);
                        Quad(a, b, cc, cc, uv, uv, uv, uv, Mul(col[tri[k]], mr.color));
                        k += 3;
                    }
                }
            }
        }

        /// <summary>
        /// Cuts the mesh into runs of up to 32 neighbouring quads. A quad far from the run so far, or a very
        /// long one (a staff line across the whole score, the first line of a merged mesh), starts a run of its
        /// own, so that one long or distant quad does not keep its neighbours drawn wherever the view is.
        /// </summary>
        static void BuildChunks(Mesh m, MeshChunks chunks)
        {
            const int perRun = 32;
            const float Near = 512, Long = 2048;
            chunks.runs.Clear();
            chunks.revision = m.revision;
            var tri = m.triangles; var v = m.vertices;
            int first = 0, quads = 0;
            bool longRun = false;
            var box = Empty;
            for (int k = 0; k + 2 < tri.Count;)
            {
                int i = tri[k];
                int n = k + 5 < tri.Count && tri[k + 1] == i + 1 && tri[k + 2] == i + 2 && tri[k + 3] == i && tri[k + 4] == i + 2 && tri[k + 5] == i + 3 ? 6 : 3;
                var q = Empty;
                for (int j = k; j < k + n; j++) q = Grow(q, v[tri[j]]);
                bool isLong = q.Z - q.X > Long || q.W - q.Y > Long;
                bool far = q.X > box.Z + Near || q.Z < box.X - Near || q.Y > box.W + Near || q.W < box.Y - Near;
                if (quads > 0 && (quads == perRun || isLong || longRun || far))
                {
                    chunks.runs.Add((first, k - first, box));
                    first = k; quads = 0; box = Empty;
                }
                box = new Vector4(MathF.Min(box.X, q.X), MathF.Min(box.Y, q.Y), MathF.Max(box.Z, q.Z), MathF.Max(box.W, q.W));
                longRun = isLong;
                quads++;
                k += n;
            }
            if (quads > 0) chunks.runs.Add((first, tri.Count - tri.Count % 3 - first, box));
        }

        static readonly Vector4 Empty = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        static Vector4 Grow(Vector4 b, Vector3 p) => new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y));

        static Vector3 T(Vector3 p, Matrix4x4 w, bool identity) => identity ? p : Vector3.Transform(p, w);

        static Color Mul(Color a, Color b) => new Color(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);

        static void EmitBox(BoxRenderer br, Matrix4x4 w, GlyphAtlas atlas)
        {
            var uv = WhiteUv(atlas);
            var h = br.size * 0.5f;
            Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), w);
            if (br.size.Z == 0)
            {
                var a = P(-1, -1, 0); var c = P(1, 1, 0);
                if (Outside(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y))) return;
                Quad(a, P(1, -1, 0), c, P(-1, 1, 0), uv, uv, uv, uv, br.color);
                return;
            }
            // Six faces, each a little darker by its direction so the box reads as a solid.
            void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float shade)
            {
                var col = br.color;
                Quad(a, b, c, d, uv, uv, uv, uv, new Color((int)(col.R * shade), (int)(col.G * shade), (int)(col.B * shade), (int)col.A));
            }
            Face(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), 0.9f);
            Face(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), 0.8f);
            Face(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), 1.0f);
            Face(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), 0.6f);
            Face(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), 0.75f);
            Face(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), 0.75f);
        }

        static uint TextTexture()
        {
            textFont ??= new CjkTextFont(TextPixelSize);
            return textFont.Font.Texture.Id;
        }

        static unsafe void EmitText(TextMesh tm, Matrix4x4 w)
        {
            if (string.IsNullOrEmpty(tm.text)) return;
            textFont ??= new CjkTextFont(TextPixelSize);
            uint before = textFont.Font.Texture.Id;
            textFont.Ensure(tm.text);
            var font = textFont.Font;
            if (font.Texture.Id != before)
            {
                // The font grew and has a new texture.
                Rlgl.End();
                LastDrawCalls++;
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(7);
            }
            float k = tm.WorldHeight / font.BaseSize;
            var cps = CjkFont.CodepointsOf(tm.text).ToList();
            float width = 0;
            foreach (var cp in cps)
            {
                int gi = Raylib.GetGlyphIndex(font, cp);
                width += font.Glyphs[gi].AdvanceX != 0 ? font.Glyphs[gi].AdvanceX : font.Recs[gi].Width;
            }
            float x0 = tm.anchor switch { TextAnchor.MiddleCenter => -width * k / 2, _ => 0 };
            float top = tm.anchor switch { TextAnchor.MiddleCenter => font.BaseSize * k / 2, TextAnchor.MiddleLeft => font.BaseSize * k / 2, TextAnchor.LowerLeft => font.BaseSize * k, _ => 0 };
            float pen = x0;
            float tw = font.Texture.Width, th = font.Texture.Height;
            foreach (var cp in cps)
            {
                int gi = Raylib.GetGlyphIndex(font, cp);
                var rec = font.Recs[gi];
                var info = font.Glyphs[gi];
                float pad = font.GlyphPadding;
                float l = pen + (info.OffsetX - pad) * k, r = l + (rec.Width + 2 * pad) * k;
                float t = top - (info.OffsetY - pad) * k, b = t - (rec.Height + 2 * pad) * k;
                float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw, v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
                if (cp != ' ')
                    Quad(Vector3.Transform(new Vector3(l, b, 0), w), Vector3.Transform(new Vector3(r, b, 0), w), Vector3.Transform(new Vector3(r, t, 0), w), Vector3.Transform(new Vector3(l, t, 0), w),
                        new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0), tm.color);
                pen += (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * k;
            }
        }

        /// <summary>
        /// Forgets the registration with the frame loop (tests clear the frame steps between cases) and the
        /// atlas texture of a window that has closed, so the next window loads its own.
        /// </summary>
        public static void ResetForTests()
        {
            installed = false;
            prepared = false;
            reuseDrawn = false;
            drawnCount = NeverDrawn;
            current.Clear();
            drawn.Clear();
            if (!Raylib.IsWindowReady()) atlasLoaded = false;
        }

        /// <summary>Drops the textures (window closing).</summary>
        public static void Unload()
        {
            if (atlasLoaded) Raylib.UnloadTexture(atlasTexture);
            atlasLoaded = false;
            prepared = false;
            reuseDrawn = false;
            drawnCount = NeverDrawn;
            current.Clear();
            drawn.Clear();
            textFont?.Dispose();
            textFont = null;
        }
    }
}
