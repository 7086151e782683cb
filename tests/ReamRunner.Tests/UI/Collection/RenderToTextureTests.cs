/*
 * Checks the tool that photographs a collection of models one at a time, and the camera it builds
 * for that. The constructor gives the tool a main camera with a recognisable position and field of
 * view. Each test then sets the tool's fields directly, calls it, and reads the outcome from its
 * shot names, the captured log and the scene objects. A run over a real collection spans several
 * frames, so the test world has to be advanced until the returned run completes.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.UI.Collection;

namespace ReamRunner.Tests.UI.Collection;

public class RenderToTextureTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LogCapture _log;
    private readonly RenderToTexture _tool;

    public RenderToTextureTests()
    {
        _log = new LogCapture();
        var camera = new GameObject("Main Camera").AddComponent<Camera>(c => c.FieldOfView = 40f);
        // Position and field of view are compared again in the photo camera test, so change them
        // in both places together. None of the coordinates is zero, so a camera left at the origin
        // would be noticed.
        camera.Transform.Position = new Vector3(1f, 2f, -3f);
        _tool = new GameObject("Photo").AddComponent<RenderToTexture>(r => r._targetCamera = camera);
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }


    private Transform Models(params string[] names)
    {
        var holder = new GameObject("Skins");
        foreach (var name in names) new GameObject(name, holder.Transform);
        return holder.Transform;
    }

    [Fact]
    public void Without_a_collection_it_says_so_and_shoots_nothing()
    {
        var run = _tool.TakeCollectionShots();

        // No frame has been advanced, so with no collection the run must already be complete when
        // the call returns.
        Assert.True(run.IsCompleted);
        Assert.Equal([RenderToTexture.NoCollectionMessage], _log.Texts);
        Assert.Empty(_tool.ShotNames);
    }

    /// <summary>
    /// By number, the count starts at 1 and goes in brackets after the custom name: the second
    /// child, "Dots", becomes "Skin(2)".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Stripes", "Dots", "Waves" })]
    [InlineData(false, new[] { "Skin(1)", "Skin(2)", "Skin(3)" })]
    public void Each_model_is_shown_alone_in_turn_and_named_by_itself_or_by_its_number(bool byName, string[] shots)
    {
        _tool._collection = Models("Stripes", "Dots", "Waves");
        _tool._nameFilesAccordingToObjectsNames = byName;
        _tool._customCollectionShotNameWithIterator = "Skin";
        var children = _tool._collection.Children.ToList();
        var shownAlone = new List<string>();

        var run = _tool.TakeCollectionShots();
        // The first model is already on show when the call returns, before any frame. Single
        // throws if none or several are active.
        shownAlone.Add(children.Single(c => c.GameObject.ActiveSelf).GameObject.Name);
        // Twenty frames is only an upper limit, so a run that never ends fails the completion
        // check instead of looping forever.
        for (int frame = 0; frame < 20 && !run.IsCompleted; frame++)
        {
            _t.AdvanceFrames(1);
            var active = children.Where(c => c.GameObject.ActiveSelf).ToList();
            Assert.True(active.Count <= 1);
            // A model may stay up for more than one frame, so it is recorded only the first time
            // it is seen.
            if (active.Count == 1 && !shownAlone.Contains(active[0].GameObject.Name)) shownAlone.Add(active[0].GameObject.Name);
        }

        Assert.True(run.IsCompleted);
        Assert.Equal(["Stripes", "Dots", "Waves"], shownAlone);
        Assert.Equal(shots, _tool.ShotNames);
        Assert.Equal([RenderToTexture.StartMessage, RenderToTexture.DoneMessage], _log.Texts);
        Assert.All(children, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_new_photo_camera_replaces_the_last_one_and_renders_clear_into_a_texture_of_the_set_size()
    {
        _tool._textureSize = new Vector2(128f, 64f);
        _tool.CreatePhotoCam();
        // The second call replaces these fields, so the first camera object and texture are kept
        // here to check that they were released.
        var first = _tool._camObject!;
        var firstTexture = _tool._renderTexture!;

        _tool.CreatePhotoCam();

        Assert.True(first.IsDestroyed);
        Assert.False(firstTexture.IsCreated);
        var cam = _tool._photoCam!;
        Assert.Same(_tool.Transform, cam.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, -3f), cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);
        Assert.Equal((128, 64, RenderToTexture.DepthBits), (cam.TargetTexture!.Width, cam.TargetTexture.Height, cam.TargetTexture.Depth));
        Assert.Equal((CameraClearFlags.SolidColor, Color.Clear), (cam.ClearFlags, cam.BackgroundColor));
    }
}
