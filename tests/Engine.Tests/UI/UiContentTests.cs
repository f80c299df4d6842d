/*
 * Checks that an interface can be authored as scene JSON: components, parent and child rectangles
 * and "#id" references must load into a working screen, and bad values must be reported by file
 * and field. Folder writes the JSON to a temporary directory and loads it through the real content
 * loader into a fresh World. The first test uses Screen as it stands, steps the world to lay it
 * out and taps the button; the second damages one value of Screen and expects the load to fail.
 */
using System.Numerics;
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiContentTests
{
    /// <summary>
    /// Shared by both tests. The bad-content rows replace exact fragments of this text, and the
    /// layout assertions depend on its numbers, so an edit here can break either. References such
    /// as "#fill" and "#rows" point at objects nested below the component that names them, so they
    /// have to resolve after the children are known.
    /// </summary>
    const string Screen = """
    { "objects": [
      { "id": "hud", "components": [ { "type": "Canvas", "sortOrder": 2 } ], "children": [
        { "id": "panel", "components": [
            { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, -80] },
            { "type": "UiImage", "style": "Panel" },
            { "type": "UiGroup", "alpha": 0.9 } ],
          "children": [
            { "id": "play", "components": [
                { "type": "UiRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 60], "sizeDelta": [400, 140] },
                { "type": "UiImage", "style": "Primary" },
                { "type": "UiButton", "pressedScale": 0.9 } ],
              "children": [
                { "id": "playLabel", "components": [
                    { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "UiText", "text": "PLAY", "fontSize": 64, "alignment": "Center" } ] } ] },
            { "id": "bar", "components": [
                { "type": "UiRect", "sizeDelta": [600, 40] },
                { "type": "UiImage", "style": "Track", "raycastTarget": false },
                { "type": "UiSlider", "value": 0.5, "interactable": false, "fillRect": "#fill" } ],
              "children": [
                { "id": "fill", "components": [
                    { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "UiImage", "style": "Gold", "raycastTarget": false } ] } ] },
            { "id": "list", "components": [
                { "type": "UiRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 600] },
                { "type": "UiScrollArea", "content": "#rows" } ],
              "children": [
                { "id": "rows", "components": [
                    { "type": "UiRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                    { "type": "UiLayoutGroup", "kind": "Vertical", "spacing": [0, 10], "padding": [10, 10, 10, 10], "fitContent": true } ],
                  "children": [
                    { "components": [ { "type": "UiRect", "sizeDelta": [0, 200] }, { "type": "UiImage", "style": "Card" } ] },
                    { "components": [ { "type": "UiRect", "sizeDelta": [0, 200] }, { "type": "UiImage", "style": "Card" } ] } ] } ] } ] } ] },
      { "id": "padPanel", "position": [0, 0, 10], "components": [
          { "type": "Canvas", "mode": "World", "worldUnitsPerPixel": 0.02 },
          { "type": "UiRect", "sizeDelta": [300, 120] } ] }
    ] }
    """;

    sealed class Folder : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own directory, so tests running side by side do not
        /// overwrite each other's menu.json.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "ui-content-" + Guid.NewGuid().ToString("N"));

        public World Load(string scene)
        {
            Directory.CreateDirectory(Path.Combine(Root, "scenes"));
            File.WriteAllText(Path.Combine(Root, "scenes", "menu.json"), scene);
            var library = new ContentLibrary(Root);
            var world = new World { Content = library, ThrowOnCallbackException = true };
            world.Scenes.Loader = new ContentSceneLoader(library);
            // The entry's path has no extension, while the file on disk is scenes/menu.json.
            world.Scenes.SetBuildList(new[] { new SceneEntry(0, "menu", "Meta", "scenes/menu") });
            // LoadNow reports failure by returning false; turning that into an exception carrying
            // LastError is what lets the bad-content test inspect the message.
            if (!world.Scenes.LoadNow(0)) throw new InvalidDataException(world.Scenes.LastError);
            return world;
        }

        public void Dispose()
        {
            // Deletion is best effort: an IOException, such as a file in use or a directory that
            // was never created, must not fail a test that has otherwise passed.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_screen_authored_in_a_scene_file_lays_out_and_answers_the_pointer_once_game_code_wires_it()
    {
        using var folder = new Folder();
        var world = folder.Load(Screen);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // Rectangles are read after a step because layout has to run first.
        world.Step(1f / 60f);

        var play = world.FindObjectOfType<UiButton>()!;
        var clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        // The canvas is 1080 wide. The panel stretches over it with 80 taken off each dimension,
        // leaving a 40 margin, so its bottom centre is at (540, 40). The button is anchored there
        // by its own bottom centre and raised 60: x is 540 - 200 = 340 and y is 40 + 60 = 100.
        Assert.Equal(new ScreenRect(340f, 100f, 400f, 140f), play.Rect.ScreenRect);
        Assert.Equal("PLAY", play.GetComponentInChildren<UiText>()!.Text);
        var slider = world.FindObjectOfType<UiSlider>()!;
        // The fill is authored to stretch over the whole 600 wide bar; the slider's value of 0.5
        // brings it down to 300.
        Assert.Equal(300f, slider.fillRect!.ScreenRect.Width, 2);
        var rows = world.FindObjectOfType<UiScrollArea>()!.content!;
        // The file gives rows a height of 0, so this height comes from fitContent in the layout
        // group.
        Assert.Equal(430f, rows.ScreenRect.Height, 2); // 10 + 200 + 10 + 200 + 10

        input.Tap(play.Rect.ScreenRect.Center);
        world.Step(1f / 60f);
        Assert.Equal(1, clicks);

        var pad = world.FindObjectsOfType<Canvas>().Single(c => c.mode == CanvasMode.World);
        Assert.False(pad.IsVisible); // no camera in this scene
    }

    /// <summary>
    /// Each row swaps one good fragment for a bad one: an unknown enum name, a reference to an
    /// object lacking the needed component (hud has just a Canvas) and a string where a number
    /// belongs. If a good fragment stops matching Screen, Replace changes nothing, the load
    /// succeeds and Assert.Throws fails.
    /// </summary>
    [Theory]
    [InlineData("\"style\": \"Panel\"", "\"style\": \"Shiny\"", "style", "expected one of None, Panel")]
    [InlineData("\"fillRect\": \"#fill\"", "\"fillRect\": \"#hud\"", "fillRect", "'#hud' has no UiRect component")]
    [InlineData("\"sortOrder\": 2", "\"sortOrder\": \"top\"", "sortOrder", "expected a whole number")]
    public void Bad_interface_content_names_the_file_and_the_field(string good, string bad, string field, string problem)
    {
        using var folder = new Folder();
        var scene = Screen.Replace(good, bad);
        var e = Assert.Throws<InvalidDataException>(() => folder.Load(scene));
        Assert.Contains("menu.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
