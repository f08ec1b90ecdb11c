/*
 * Compares drawing routes for the same boxes at each requested count, first depth only and then
 * lit. Run opens a hidden window, Scatter makes the box matrices, and ProbeGl draws them through
 * Instanced and Merged. Both hand a callback to Frames, which brackets it with thread CPU readings
 * and glFinish. Merged's callback also rewrites and uploads its vertices, and keeps running totals
 * of that time which Frames subtracts from the draw figure. Colour travels in the fourth column of
 * each matrix, and Pack turns it into vertex bytes for the merged lit pass.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Crownhold.Bench.Night;
using Crownhold.Engine.Raylib;
using Raylib_cs;

namespace Crownhold.Bench.Rendering;

/// <summary>
/// What the driver costs the main thread per box of our part shape (8 corners, 12 triangles) drawn
/// with our shaders, three ways: instanced (one draw, a matrix per box), merged into world-space
/// buffers with indices, and merged without indices; for the shadow pass (positions only) and the
/// lit pass. Usage (under a display): <c>gl-probe [counts=1000,10000,40000] [frames=60]</c>. Columns
/// are the main thread's CPU µs per box: the draws up to glFinish (the driver's vertex work and
/// binning; the raster threads' time is not counted), and for merged buffers the C# writing and the
/// upload on top.
/// </summary>
internal static unsafe partial class GlProbe
{
    private const int BoxCorners = 8;
    private const int BoxIndices = 36;
    /// <summary>
    /// The most boxes that 16-bit indices can address in one buffer: 65536 / 8 = 8192, whose last
    /// corner is 8191 * 8 + 7 = 65535.
    /// </summary>
    private const int BoxesPerPage = 65536 / BoxCorners;

    // A unit box, corners and triangles in the order the backend uploads them (welded, 16-bit indices).
    private static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Two triangles per face, counter-clockwise seen from outside. Frames turns on back-face
    /// culling, so a reversed triple would drop out of the picture and of the cost.
    /// </summary>
    private static readonly ushort[] Triangles =
    [
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    ];

    public static void Run(string[] args)
    {
        // Arguments are parsed before the window opens, so a malformed number throws with nothing
        // to close.
        int[] counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [1000, 10000, 40000];
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, which reads the flags when it creates the window. The
        // window is needed even though hidden, because it brings the GL context the probe draws
        // with.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(1280, 720, "gl-probe");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window: meshes and shaders have to be unloaded while their GL context still exists.
            using var gl = new ProbeGl();
            Console.WriteLine("| boxes | pass | instanced draw | merged indexed draw | + write | + upload | merged unindexed draw | + write | + upload |");
            Console.WriteLine("|------:|------|---------------:|--------------------:|--------:|---------:|----------------------:|--------:|---------:|");
            foreach (int n in counts)
            {
                var boxes = Scatter(n);
                foreach (bool lit in (ReadOnlySpan<bool>)[false, true])
                {
                    // All three routes get the same matrices and frame count, so the columns of a
                    // row differ only by how the boxes are drawn.
                    double inst = gl.Instanced(boxes, lit, frames);
                    var indexed = gl.Merged(boxes, lit, indexed: true, frames);
                    var flat = gl.Merged(boxes, lit, indexed: false, frames);
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"| {n} | {(lit ? "lit" : "depth")} | {Per(inst, n)} | {Per(indexed.draw, n)} | {Per(indexed.write, n)} | {Per(indexed.upload, n)} | {Per(flat.draw, n)} | {Per(flat.write, n)} | {Per(flat.upload, n)} |"));
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Turns milliseconds per frame into microseconds per box: 12 ms for 10,000 boxes gives 12 *
    /// 1000 / 10000 = 1.200.
    /// </summary>
    private static string Per(double ms, int n) => (ms * 1000.0 / n).ToString("F3", CultureInfo.InvariantCulture);

    /// <summary>Boxes of a part's size (a few tenths of a metre) spread over a field the camera sees whole, each with its own colour.</summary>
    private static Matrix4x4[] Scatter(int n)
    {
        var boxes = new Matrix4x4[n];
        // The smallest square grid that holds n boxes: 1000 gives 32 columns, and the last row is
        // only partly filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            // Columns run from -30 to just under 30 and rows from -20 to just under 20. With 1000
            // boxes, number 999 is in column 7 of row 31, so x = -16.875 and z = 18.75.
            float x = ((i % side) / (float)side * 60f) - 30f;
            float z = ((i / side) / (float)side * 40f) - 20f;
            // Row-vector order: scale, then turn, then move. The translation lands in the fourth
            // row, which leaves the fourth column at 0, 0, 0, 1 and free to carry a colour.
            var m = Matrix4x4.CreateScale(0.25f, 0.35f, 0.2f) * Matrix4x4.CreateRotationY(i * 0.37f) * Matrix4x4.CreateTranslation(x, 0.5f, z);
            // The colour rides in the fourth column, as the render queue packs it.
            m.M14 = 0.5f + (0.5f * ((i * 7) % 11) / 11f);
            m.M24 = 0.6f;
            m.M34 = 0.4f;
            m.M44 = 1f;
            boxes[i] = m;
        }

        return boxes;
    }

    /// <summary>
    /// Blocks until the GL commands issued so far are complete, so work the driver put off at the
    /// draw call still falls between the two clock readings.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>
    /// Owns the shaders, meshes and camera matrices shared by the measurements. It may only be
    /// created and used while the window is open.
    /// </summary>
    private sealed class ProbeGl : IDisposable
    {
        private readonly Raylib_cs.Shader lit;
        private readonly Raylib_cs.Shader depth;
        private readonly Material litMaterial;
        private readonly Material depthMaterial;
        private readonly Raylib_cs.Mesh box;
        private readonly Raylib_cs.Mesh boxDepth;
        private readonly Matrix4x4 view;
        private readonly Matrix4x4 projection;

        public ProbeGl()
        {
            var (vertex, fragment) = LitShader.Source(LitVariant.FaceNormals | LitVariant.Rim);
            lit = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
            depth = Raylib_cs.Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
            // raylib's instanced draw looks in the MatrixModel slot for the per-instance matrix,
            // so the slot is pointed at the vertex attribute. IdentityInstance reads the same slot
            // for the merged buffers.
            lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
            depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
            litMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
            litMaterial.Shader = lit;
            depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depth;
            // Uniform values stay with the shader program, so setting them once here serves the
            // instanced and the merged draws alike.
            Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "faceNormals"), 1, ShaderUniformDataType.Int);
            Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "lightDir"), Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)), ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "lightColor"), new Vector3(0.8f), ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "rimPower"), 3f, ShaderUniformDataType.Float);
            // The depth pass gets its own mesh without colours, so no unused attribute is uploaded
            // for it.
            box = Box(withColours: true);
            boxDepth = Box(withColours: false);
            var eye = new Vector3(0f, 30f, 28f);
            view = Raymath.MatrixLookAt(eye, Vector3.Zero, Vector3.UnitY);
            // The aspect ratio repeats the 1280 by 720 given to InitWindow, so the two must change
            // together.
            projection = Raymath.MatrixPerspective(45f * MathF.PI / 180f, 1280f / 720f, 0.5f, 200f);
        }

        public double Instanced(Matrix4x4[] boxes, bool withLight, int frames)
        {
            var instances = new Matrix4x4[boxes.Length];
            for (int i = 0; i < boxes.Length; i++)
            {
                // Scatter keeps the translation in the fourth row, while raylib wants it in the
                // fourth column. Transposing here, ahead of Frames, keeps this work out of the
                // measurement.
                instances[i] = Matrix4x4.Transpose(boxes[i]);
            }

            // raylib fills and uploads a new instance buffer inside this call, so the instanced
            // figure includes sending the matrices.
            return Frames(frames, () => Raylib_cs.Raylib.DrawMeshInstanced(withLight ? box : boxDepth, withLight ? litMaterial : depthMaterial, instances, instances.Length));
        }

        /// <summary>
        /// Draws the boxes as ready-transformed vertices and returns milliseconds per frame for
        /// drawing, for writing the vertices in C# and for uploading them. The buffers are made
        /// once, refilled in each frame and unloaded before returning.
        /// </summary>
        public (double draw, double write, double upload) Merged(Matrix4x4[] boxes, bool withLight, bool indexed, int frames)
        {
            int n = boxes.Length;
            // Twelve bytes of position, plus four of colour when lit. Put writes exactly this
            // layout.
            int stride = withLight ? 16 : 12;
            int perBox = indexed ? BoxCorners : BoxIndices;
            // Without indices there is no 16-bit limit, so all boxes go into a single buffer.
            int boxesPerBuffer = indexed ? BoxesPerPage : n;
            // Division rounded up: 10,000 indexed boxes give (10000 + 8191) / 8192 = 2 buffers,
            // holding 8192 and 1808 boxes.
            int buffers = (n + boxesPerBuffer - 1) / boxesPerBuffer;
            var staging = new byte[n * perBox * stride];
            var vaos = new uint[buffers];
            var vbos = new uint[buffers];
            var ebos = new uint[buffers];
            var instanceBuffers = new uint[buffers];
            // One page's worth of indices serves each buffer, since numbering restarts at 0 in
            // each; a shorter last buffer uploads just the front part. The unindexed route builds
            // the array but never uploads it, so wrapping in the ushort cast has no effect there.
            var indices = new ushort[Math.Min(n, boxesPerBuffer) * BoxIndices];
            for (int b = 0; b < Math.Min(n, boxesPerBuffer); b++)
            {
                for (int k = 0; k < BoxIndices; k++)
                {
                    // Shifts the unit box's indices to box b's corners: for b = 2 and k = 1 this
                    // is 16 + 2 = 18.
                    indices[(b * BoxIndices) + k] = (ushort)((b * BoxCorners) + Triangles[k]);
                }
            }

            var shader = withLight ? lit : depth;
            // The arrays stay pinned until all frames are done, because the draw callback writes
            // and uploads through raw pointers.
            fixed (byte* data = staging)
            fixed (ushort* idx = indices)
            {
                for (int b = 0; b < buffers; b++)
                {
                    int first = b * boxesPerBuffer;
                    int count = Math.Min(boxesPerBuffer, n - first);
                    vaos[b] = Rlgl.LoadVertexArray();
                    // The vertex array records the attribute layout and the element buffer set
                    // while it is enabled, so a draw later needs only the array itself.
                    Rlgl.EnableVertexArray(vaos[b]);
                    vbos[b] = Rlgl.LoadVertexBuffer(data + ((long)first * perBox * stride), count * perBox * stride, true);
                    Rlgl.SetVertexAttribute((uint)shader.Locs[(int)ShaderLocationIndex.VertexPosition], 3, 0x1406, false, stride, 0);
                    Rlgl.EnableVertexAttribute((uint)shader.Locs[(int)ShaderLocationIndex.VertexPosition]);
                    if (withLight)
                    {
                        // Four normalised components that follow the position at byte 12, so 255
                        // reaches the shader as 1.0.
                        Rlgl.SetVertexAttribute((uint)shader.Locs[(int)ShaderLocationIndex.VertexColor], 4, 0x1401, true, stride, 12);
                        Rlgl.EnableVertexAttribute((uint)shader.Locs[(int)ShaderLocationIndex.VertexColor]);
                    }

                    if (indexed)
                    {
                        ebos[b] = Rlgl.LoadVertexBufferElement(idx, count * BoxIndices * sizeof(ushort), false);
                    }

                    // The shaders take a matrix per instance even when the vertices are already in
                    // world space, so each buffer is given one that changes nothing.
                    instanceBuffers[b] = IdentityInstance(shader);
                    Rlgl.DisableVertexArray();
                }

                // Running totals over all frames, warm-up included. The callback adds to them and
                // Frames reads them through exclude.
                double write = 0;
                double upload = 0;
                // A lambda cannot capture a fixed local, so the pointer is copied. The copy is
                // good only inside this block, and Frames finishes before the block ends.
                byte* at = data;
                double draw = Frames(
                    frames,
                    () =>
                    {
                        double t0 = ThreadClock.Milliseconds();
                        Write(boxes, at, stride, indexed, withLight);
                        double t1 = ThreadClock.Milliseconds();
                        for (int b = 0; b < buffers; b++)
                        {
                            int first = b * boxesPerBuffer;
                            int count = Math.Min(boxesPerBuffer, n - first);
                            Rlgl.UpdateVertexBuffer(vbos[b], at + ((long)first * perBox * stride), count * perBox * stride, 0);
                        }

                        double t2 = ThreadClock.Milliseconds();
                        write += t1 - t0;
                        upload += t2 - t1;
                        Rlgl.EnableShader(shader.Id);
                        // The vertices are already in world space, so view times projection is the
                        // whole transform.
                        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(view, projection));
                        for (int b = 0; b < buffers; b++)
                        {
                            int count = Math.Min(boxesPerBuffer, n - (b * boxesPerBuffer));
                            Rlgl.EnableVertexArray(vaos[b]);
                            if (indexed)
                            {
                                // Counts indices and reads them from the start of the array's own
                                // element buffer; the one instance is the identity matrix.
                                Rlgl.DrawVertexArrayElementsInstanced(0, count * BoxIndices, null, 1);
                            }
                            else
                            {
                                // Here the count is of vertices: 36 for each box, as corners are
                                // repeated instead of shared.
                                Rlgl.DrawVertexArrayInstanced(0, count * BoxIndices, 1);
                            }
                        }

                        Rlgl.DisableVertexArray();
                        Rlgl.DisableShader();
                    },
                    exclude: () => write + upload);
                for (int b = 0; b < buffers; b++)
                {
                    Rlgl.UnloadVertexArray(vaos[b]);
                    Rlgl.UnloadVertexBuffer(vbos[b]);
                    Rlgl.UnloadVertexBuffer(instanceBuffers[b]);
                    if (indexed)
                    {
                        Rlgl.UnloadVertexBuffer(ebos[b]);
                    }
                }

                // The totals cover the five warm-up frames too, so they are divided by frames + 5,
                // whereas draw is already an average of the measured frames. The 5 must match the
                // one in Frames.
                return (draw, write / (frames + 5), upload / (frames + 5));
            }
        }

        /// <summary>One instance (a buffer with the identity and a white tint) for the bound vertex array, as the backend draws a merged page.</summary>
        private static uint IdentityInstance(Raylib_cs.Shader shader)
        {
            // Four groups of four floats, one per attribute location. The first three of each
            // group form the identity and the fourth is a tint channel, the same place where
            // Scatter puts its colour.
            float[] identity = [1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 0, 1];
            uint id;
            fixed (float* m = identity)
            {
                // Pinning is needed only for this call, since GL copies the data into its own
                // buffer.
                id = Rlgl.LoadVertexBuffer(m, identity.Length * sizeof(float), false);
            }

            // A matrix attribute takes four consecutive locations of four floats each, 16 bytes
            // apart within the 64-byte matrix.
            int first = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            for (int c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttribute((uint)(first + c), 4, 0x1406, false, 64, c * 16);
                Rlgl.EnableVertexAttribute((uint)(first + c));
                // Advances once per instance. Without it the attribute would advance per vertex
                // and run past the only matrix in the buffer.
                Rlgl.SetVertexAttributeDivisor((uint)(first + c), 1);
            }

            return id;
        }

        /// <summary>
        /// Fills the staging memory from its start, box after box, with 8 corners each when indexed
        /// and 36 when not. Both the number and the stride must agree with the size Merged
        /// reserved.
        /// </summary>
        private static void Write(Matrix4x4[] boxes, byte* data, int stride, bool indexed, bool withColour)
        {
            byte* at = data;
            for (int i = 0; i < boxes.Length; i++)
            {
                // A copy, so clearing the fourth column below leaves the colour in the caller's
                // matrix for the next frame.
                var m = boxes[i];
                // Has to be read before the fourth column is overwritten.
                uint colour = withColour ? Pack(m) : 0;
                m.M14 = 0;
                m.M24 = 0;
                m.M34 = 0;
                m.M44 = 1;
                if (indexed)
                {
                    for (int k = 0; k < BoxCorners; k++)
                    {
                        Put(ref at, Vector3.Transform(Corners[k], m), colour, withColour);
                    }
                }
                else
                {
                    for (int k = 0; k < BoxIndices; k++)
                    {
                        // With no index buffer, the triangle order is written out here and shared
                        // corners are transformed again, which makes 36 transforms per box against
                        // 8.
                        Put(ref at, Vector3.Transform(Corners[Triangles[k]], m), colour, withColour);
                    }
                }
            }
        }

        private static void Put(ref byte* at, Vector3 p, uint colour, bool withColour)
        {
            *(Vector3*)at = p;
            // The pointer is passed by reference, so the caller's position moves on by 12 or 16
            // bytes and the vertices lie without gaps.
            at += 12;
            if (withColour)
            {
                *(uint*)at = colour;
                at += 4;
            }
        }

        /// <summary>
        /// Puts red in the lowest byte and alpha in the highest, cutting fractions off: 0.5, 0.6,
        /// 0.4, 1 becomes 127, 153, 102, 255. Channels must lie between 0 and 1, as a larger value
        /// would spill into the next byte.
        /// </summary>
        private static uint Pack(in Matrix4x4 m) =>
            (uint)(m.M14 * 255f) | ((uint)(m.M24 * 255f) << 8) | ((uint)(m.M34 * 255f) << 16) | ((uint)(m.M44 * 255f) << 24);

        /// <summary>Main-thread CPU ms per frame of the draws through glFinish, after a few frames to warm up.</summary>
        private double Frames(int frames, Action draw, Func<double>? exclude = null)
        {
            double total = 0;
            for (int f = 0; f < frames + 5; f++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Color.DarkGray);
                // Flushes what raylib has queued before the matrices change beneath it.
                Rlgl.DrawRenderBatchActive();
                // BeginDrawing resets the model-view matrix, so the camera is set again in each
                // frame. The instanced draw takes it from here, while Merged passes its own
                // product.
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableBackfaceCulling();
                // Completes the clear and earlier work first, so that it is not charged to the
                // draw.
                glFinish();
                // The excluded time is a running total, so only its growth during this frame is
                // taken off. If it goes from 40 to 43 ms while the clock advances 9, the frame
                // counts 6.
                double before = exclude?.Invoke() ?? 0;
                double t0 = ThreadClock.Milliseconds();
                draw();
                glFinish();
                double t1 = ThreadClock.Milliseconds();
                double excluded = (exclude?.Invoke() ?? 0) - before;
                Raylib_cs.Raylib.EndDrawing();
                // The first five frames are drawn in full but not counted.
                if (f >= 5)
                {
                    total += t1 - t0 - excluded;
                }
            }

            return total / frames;
        }

        /// <summary>
        /// Uploads the same corners and triangles that Merged writes by hand, so both routes draw
        /// equal geometry.
        /// </summary>
        private static Raylib_cs.Mesh Box(bool withColours)
        {
            var m = new Raylib_cs.Mesh(BoxCorners, 12);
            m.AllocVertices();
            m.AllocIndices();
            if (withColours)
            {
                m.AllocColors();
            }

            var v = m.VerticesAs<Vector3>();
            var ix = m.IndicesAs<ushort>();
            for (int k = 0; k < BoxCorners; k++)
            {
                v[k] = Corners[k];
                if (withColours)
                {
                    // White leaves the instance's own colour unchanged when the two are
                    // multiplied.
                    m.ColorsAs<Color>()[k] = Color.White;
                }
            }

            for (int k = 0; k < BoxIndices; k++)
            {
                ix[k] = Triangles[k];
            }

            // Passed by reference because the upload stores the GL buffer ids in the mesh; the
            // draw and the later unload rely on them.
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            return m;
        }

        public void Dispose()
        {
            Raylib_cs.Raylib.UnloadMesh(box);
            Raylib_cs.Raylib.UnloadMesh(boxDepth);
            Raylib_cs.Raylib.UnloadShader(lit);
            Raylib_cs.Raylib.UnloadShader(depth);
        }
    }
}
