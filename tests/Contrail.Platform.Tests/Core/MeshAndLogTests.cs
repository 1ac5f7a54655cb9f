/*
 * Covers two areas: how a mesh stores its vertices and indices, and how log lines travel from the
 * Log to what receives them. The mesh tests fill interleaved float buffers and read them back by
 * attribute. The log tests follow lines through an Engine to its file and its capture, or attach a
 * CapturedLog to a bare Log. RepeatCollapser is driven alone, with a list as its output. Tests
 * that use a file dispose the engine before they read it.
 */
using System.Numerics;
using Contrail.Platform.Logging;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Tests.Core;

public class MeshAndLogTests
{
    [Fact]
    public void A_mesh_keeps_a_custom_layout_sub_meshes_and_bounds()
    {
        var mesh = new Mesh("quad");
        // The layout takes 3 + 3 + 2 = 8 floats a vertex, so the four vertices need the 32 floats
        // below, in the order the attributes are given.
        mesh.SetVertexBufferParams(4,
            new VertexAttribute(VertexAttributeKind.Position, 3),
            new VertexAttribute(VertexAttributeKind.Normal, 3),
            new VertexAttribute(VertexAttributeKind.TexCoord0, 2));
        float[] data =
        {
            -1, 0, -2, 0, 1, 0, 0, 0,
            -1, 0, 2, 0, 1, 0, 0, 1,
            1, 0, 2, 0, 1, 0, 1, 1,
            1, 0, -2, 0, 1, 0, 1, 0,
        };
        mesh.SetVertexBufferData<float>(data);
        mesh.SetSubMeshCount(2);
        // Both triangles index the same four vertices. GetAllIndices later returns them joined in
        // sub-mesh order.
        mesh.SetIndices(new[] { 0, 1, 2 }, 0);
        mesh.SetIndices(new[] { 0, 2, 3 }, 1);
        mesh.RecalculateBounds();

        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Center);
        // Positions run from -1 to 1 in x and from -2 to 2 in z, with y flat at 0, which gives a
        // size of 2, 0, 4 around the origin.
        Assert.Equal(new Vector3(2, 0, 4), mesh.Bounds.Size);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.GetAllIndices());
        Assert.Equal(new Vector2(1, 1), mesh.GetUVs()[2]);
        Assert.Equal(Vector3.UnitY, mesh.GetNormals()[3]);
        // Four vertices allow indices 0 to 3, so 4 is refused. The next call is refused because
        // two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1, 4 }));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1 }));
    }

    [Fact]
    public void A_whole_vertex_buffer_set_at_once_takes_its_layout_and_count_from_the_data()
    {
        var mesh = new Mesh("pair");
        // This first layout, five vertices with positions alone, must be replaced completely by
        // the call below.
        mesh.SetVertexBufferParams(5, new VertexAttribute(VertexAttributeKind.Position, 3));
        float[] data = { 1, 2, 3, 0, 0, 1, 4, 5, 6, 0, 1, 0 };
        mesh.SetVertexBuffer<float>(data,
            new VertexAttribute(VertexAttributeKind.Position, 3), new VertexAttribute(VertexAttributeKind.Normal, 3));

        // Twelve floats at 3 + 3 per vertex make two vertices with a stride of 6, counted in
        // floats and not in bytes.
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(6, mesh.Stride);
        Assert.Equal(data, mesh.VertexData.ToArray());
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, mesh.GetPositions());
        Assert.Equal(Vector3.UnitY, mesh.GetNormals()[1]);
        // Data that is not whole vertices is refused, and the mesh keeps what it had.
        Assert.Throws<ArgumentException>(() => mesh.SetVertexBuffer<float>(new float[7], new VertexAttribute(VertexAttributeKind.Position, 3)));
        // Seven floats cannot be split into vertices of three, and the check has to come before
        // anything is stored for the old count and data to survive.
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(data, mesh.VertexData.ToArray());
    }

    [Fact]
    public void Recomputed_normals_face_out_of_clockwise_triangles()
    {
        var mesh = new Mesh();
        // Seen from above (+y), a → b → c turns clockwise.
        mesh.SetData(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, default, default, new[] { 0, 1, 2 });
        // With b - a = (0, 0, 1) and c - a = (1, 0, 0), the cross product is (0, 1, 0). Swapping
        // two indices would turn the normal downwards.
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.GetNormals()[0]);
    }

    [Fact]
    public void The_log_goes_to_its_file_and_keeps_warnings_apart()
    {
        // The random folder name keeps test runs apart. The folder does not exist yet, so opening
        // the log has to create it.
        string path = Path.Combine(Path.GetTempPath(), "contrail-log-" + Guid.NewGuid().ToString("N"), "contrail.log");
        using (var engine = new Engine(new EngineOptions { LogFile = path }))
        {
            engine.Log.Info("Menu is here");
            engine.Log.Warning("NOT BLAST!");
            Assert.True(engine.Captured.Contains("Menu is here"));
            Assert.True(engine.Captured.ContainsWarning("NOT BLAST!"));
        }
        // The engine is disposed by now, so its lines must have reached the disk and the file must
        // be open to readers.
        string[] lines = File.ReadAllLines(path);
        // Only the tail of a line is compared, since the text in front of the message is not
        // settled by this test.
        Assert.Contains(lines, l => l.EndsWith(" Menu is here", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" Warning: NOT BLAST!", StringComparison.Ordinal));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}

public class LogLevelTests
{
    /// <summary>
    /// With debug lines off, the line must be missing from the capture as well as from the file,
    /// while the info line arrives in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_file_only_when_asked_for(bool debugLines)
    {
        string path = Path.Combine(Path.GetTempPath(), "contrail-log-" + Guid.NewGuid().ToString("N"), "contrail.log");
        using (var engine = new Engine(new EngineOptions { LogFile = path, DebugLines = debugLines }))
        {
            Assert.Equal(debugLines, engine.Log.DebugEnabled);
            engine.Log.Debug("WARNING-2");
            engine.Log.Info("Level started");
            Assert.Equal(debugLines, engine.Captured.Contains("WARNING-2"));
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(debugLines, lines.Any(l => l.EndsWith(" Debug: WARNING-2", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith(" Level started", StringComparison.Ordinal));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_warning_is_shown_once_however_often_it_is_logged()
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        // The two warnings alternate, so a repeat has to be recognised even when another line came
        // in between.
        for (int i = 0; i < 3; i++)
        {
            log.Warning("Stored CurrentLevel 12 is outside 0..9; using 0.");
            log.Warning("Stored SelectedPlane 9 is outside 0..5; using 0.");
        }
        log.Info("same info");
        log.Info("same info");
        Assert.Equal(new[] { "Stored CurrentLevel 12 is outside 0..9; using 0.", "Stored SelectedPlane 9 is outside 0..5; using 0.", "same info", "same info" },
            captured.Lines.Select(l => l.Text));
        // Six warnings with two distinct texts leave four repeats. The repeated info line is shown
        // both times and is not counted.
        Assert.Equal(4, log.RepeatedWarnings);
    }

    [Theory]
    [InlineData("Disk full.", "Disk full")]
    [InlineData("Access denied", "Access denied")]
    public void An_exception_reason_drops_its_closing_full_stop(string message, string reason) =>
        Assert.Equal(reason, Log.Reason(new IOException(message)));
}

public class CapturedLogTests
{
    [Fact]
    public void The_capture_keeps_the_newest_lines_within_its_capacity()
    {
        var log = new Log();
        var captured = new CapturedLog(capacity: 3);
        log.AddSink(captured);
        for (int i = 0; i < 5; i++) log.Info($"line {i}");
        Assert.Equal(new[] { "line 2", "line 3", "line 4" }, captured.Lines.Select(l => l.Text));
        Assert.Equal(2, captured.Dropped);
        Assert.False(captured.Contains("line 0"));
    }
}

public class RepeatCollapserTests
{
    [Fact]
    public void Runs_of_one_line_are_written_once_with_their_count()
    {
        var written = new List<string>();
        var collapser = new RepeatCollapser();
        // The collapser keeps no output of its own: Offer and Flush are handed the action that
        // receives whatever is to be written.
        void Offer(string text) => collapser.Offer(new LogLine(LogLevel.Info, text), l => written.Add(l.Text));
        Offer("a");
        // The first of the twelve is written at once and eleven are repeats. The tenth repeat
        // brings an interim note, and the arrival of "b" closes the run with the total of 11.
        for (int i = 0; i < 12; i++) Offer("WARNING-2");
        Offer("b");
        Offer("b");
        // The second "b" is still held back as an open run, so without this call its closing note
        // would be missing.
        collapser.Flush(l => written.Add(l.Text));
        Assert.Equal(new[]
        {
            "a", "WARNING-2", "(the line above repeated 10 times so far)", "(the line above repeated 11 times)",
            "b", "(the line above repeated once)",
        }, written);
    }
}
