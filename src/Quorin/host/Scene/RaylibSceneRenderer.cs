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
            FrameSteps.AddDraw(0, Draw);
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

        /// <summary>Draws the scene through every active camera, lowest depth first. Destructions due at the end of the frame are done first.</summary>
        public static void Draw()
        {
            Scene.EndOfFrame();
            var atlas = GlyphAtlas.Current;
            if (atlas != null && !atlasLoaded)
            {
                atlasLoaded = true;
                atlasTexture = Raylib.LoadTextureFromImage(atlas.image);
                Raylib.GenTextureMipmaps(ref atlasTexture);
                Raylib.SetTextureFilter(atlasTexture, TextureFilter.Trilinear);
            }
            LastDrawCalls = 0; LastQuads = 0; LastVisited = 0;
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            var cams = Camera.allCameras.Where(c => c.gameObject.activeInHierarchy).OrderBy(c => c.depth).ToList();
            // Mirrored glyphs and lines of either winding are seen from the front: no face culling.
            Rlgl.DisableBackfaceCulling();
            foreach (var cam in cams) DrawCamera(cam, atlas, fbw, fbh);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, fbw, fbh);
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.SetTexture(0);
        }

        struct Item
        {
            public SceneObject obj;
            public Matrix4x4 world;
            public int order;
            public int kind;
        }

        static readonly List<Item> items = new List<Item>();
        static Vector4 view;
        static bool cull;
        static float minLineWidth;

        static void DrawCamera(Camera cam, GlyphAtlas atlas, int fbw, int fbh)
        {
            float sx = fbw / (float)Math.Max(1, Screen.width), sy = fbh / (float)Math.Max(1, Screen.height);
            int vx = (int)(cam.rect.X * Screen.width * sx), vy = (int)(cam.rect.Y * Screen.height * sy);
            int vw = (int)(cam.rect.Z * Screen.width * sx), vh = (int)(cam.rect.W * Screen.height * sy);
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
            Matrix4x4.Invert(cam.CameraToWorld, out var worldToCam);
            var viewM = worldToCam * Matrix4x4.CreateScale(1, 1, -1); // the camera looks along +z; GL looks along -z
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewM));
            if (cam.depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();

            // One pixel in world units: no line of the flat score is drawn thinner (recomputed for every camera
            // and frame, so it follows the camera's size and the window's).
            minLineWidth = cam.orthographic && vh > 0 ? 2 * cam.orthographicSize / vh : 0;
            cull = cam.orthographic && cam.gameObject.rotation.IsIdentity;
            if (cull) view = cam.OrthoWorldRect();

            items.Clear();
            foreach (var b in buckets.Values) b.Clear();
            Walk(Scene.Root, Matrix4x4.Identity, true, cam);
            // Lower sorting orders first; within one order meshes, then glyphs, then texts; else scene order.
            foreach (var b in buckets.Values) items.AddRange(b);
            // Load every code point of this frame's texts before drawing: a font that grows gets a new texture.
            foreach (var it in items)
                if (it.kind == 2 && it.obj.renderer is TextMesh t && !string.IsNullOrEmpty(t.text))
                {
                    textFont ??= new CjkTextFont(TextPixelSize);
                    textFont.Ensure(t.text);
                }

            uint current = uint.MaxValue;
            foreach (var it in items)
            {
                uint tex = it.kind == 2 ? TextTexture() : atlasTexture.Id;
                if (tex != current)
                {
                    // A texture change starts a new draw of the batch.
                    if (current != uint.MaxValue) { Rlgl.End(); LastDrawCalls++; }
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin(7); // quads
                    current = tex;
                }
                switch (it.obj.renderer)
                {
                    case MeshRenderer mr: EmitMesh(mr, it.world, atlas); break;
                    case SpriteRenderer sr: EmitSprite(sr, it.world, atlas); break;
                    case BoxRenderer br: EmitBox(br, it.world, atlas); break;
                    case TextMesh tm: EmitText(tm, it.world); break;
                }
            }
            if (current != uint.MaxValue) { Rlgl.End(); LastDrawCalls++; }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.DisableDepthTest();
        }

        static void Walk(SceneObject o, Matrix4x4 parentWorld, bool parentIdentity, Camera cam)
        {
            var list = o.children;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.activeSelf || c.destroyed) continue;
                LastVisited++;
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
                bool identity = plain && parentIdentity && c.localScale == Vector3.One && c.localPosition == Vector3.Zero;
                var r = c.renderer;
                if (r != null && cam.Sees(c.layer) && !(r is SpriteRenderer sr && SpriteOutside(sr, w)))
                {
                    int kind = r is MeshRenderer || r is BoxRenderer ? 0 : r is SpriteRenderer ? 1 : 2;
                    Bucket(r.sortingOrder, kind).Add(new Item { obj = c, world = w, order = r.sortingOrder, kind = kind });
                }
                if (c.children.Count > 0) Walk(c, w, identity, cam);
            }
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

        static void BuildChunks(Mesh m, MeshChunks chunks)
        {
            chunks.runs.Clear();
            chunks.revision = m.revision;
            const int perRun = 32 * 6;
            for (int first = 0; first < m.triangles.Count; first += perRun)
            {
                int count = Math.Min(perRun, m.triangles.Count - first);
                count -= count % 3;
                var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                for (int k = first; k < first + count; k++)
                {
                    var p = m.vertices[m.triangles[k]];
                    box = new Vector4(MathF.Min(box.X, p.X), MathF.Min(box.Y, p.Y), MathF.Max(box.Z, p.X), MathF.Max(box.W, p.Y));
                }
                chunks.runs.Add((first, count, box));
            }
        }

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
            if (!Raylib.IsWindowReady()) atlasLoaded = false;
        }

        /// <summary>Drops the textures (window closing).</summary>
        public static void Unload()
        {
            if (atlasLoaded) Raylib.UnloadTexture(atlasTexture);
            atlasLoaded = false;
            textFont?.Dispose();
            textFont = null;
        }
    }
}
