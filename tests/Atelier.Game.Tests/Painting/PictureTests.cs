/*
 * Checks the Picture frames that show painted layers, and the shared DialogWindow, both inside a
 * PaintingPanel fixture that supplies a canvas, an easel and a dialog. Paint reaches a frame in
 * two steps: a stroke changes the canvas layers, then SetTexture hands those layers, or another
 * frame, to the picture. What a frame shows follows from whether it holds a picture, from its
 * orientation and from SetActive. The dialog tests cover which button actions survive a second
 * Open and which instance stays when two exist.
 */
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class PictureTests
{
    /// <summary>
    /// One horizontal stroke with the tool the panel starts with, which is the brush: the tests
    /// find the paint on that layer and the spray layer blank.
    /// </summary>
    static void Paint(PaintingPanel p) => p.Stroke(new Vector2(200, 300), new Vector2(700, 300));

    [Fact]
    public void A_frame_showing_only_the_clean_image_holds_no_picture_and_stays_hidden()
    {
        using var p = new PaintingPanel();
        var frame = PaintingPanel.BuildFrame("Frame");
        // A null texture is stored as the canvas's shared clean image, and HaveTexture doesn't
        // count that image as a picture.
        frame.SetRendererTexture("brush", null);
        frame.SetActive(true);

        Assert.False(frame.HaveTexture());
        Assert.Same(p.Canvas.cleanTexture, frame.GetTexture("brush"));
        Assert.False(frame.pictureLayerHorizontalParent!.gameObject.activeSelf);
        Assert.False(frame.pictureLayerVerticalParent!.gameObject.activeSelf);
        // Showing a frame without a picture hides both containers and the placeholder as well; the
        // placeholder returns only with SetActive(false) below.
        Assert.False(frame.pictureEmpty!.activeSelf);
        frame.SetActive(false);
        Assert.True(frame.pictureEmpty.activeSelf);
    }

    [Fact]
    public void A_tool_is_in_the_picture_after_its_painted_layer_is_shown_and_not_after_a_clear()
    {
        using var p = new PaintingPanel();
        Assert.False(p.Easel.HaveTexture("brush"));
        Paint(p);
        // Strokes alone don't reach the easel. This call brings the layers over, skipping blank
        // ones, which is why spray stays absent below.
        p.Easel.SetTexture(p.Canvas.drawingLayers);

        Assert.True(p.Easel.HaveTexture("brush"));
        Assert.False(p.Easel.HaveTexture("spray"), "a blank layer is skipped");
        // The picture holds its own copy, another object with equal pixels, so later strokes on
        // the canvas layer don't change what is shown.
        Assert.NotSame(p.Layer("brush").targetTexture, p.Easel.GetTexture("brush"));
        Assert.Equal(p.Layer("brush").targetTexture!.PixelArray, p.Easel.GetTexture("brush")!.PixelArray);
        Assert.True(p.Easel.HaveTexture());
        Assert.True(p.Easel.pictureLayerHorizontalParent!.gameObject.activeSelf);

        p.Canvas.ClearPicture();
        Assert.False(p.Easel.HaveTexture("brush"));
        // Clearing through the canvas leaves the easel's renderers fully transparent, whereas the
        // frame's own ClearPicture leaves them white with the clean image.
        Assert.All(p.Easel.pictureLayers.Values, r => Assert.Equal(new Color(0, 0, 0, 0), r.color));
    }

    [Fact]
    public void Renderers_go_to_the_container_their_name_ends_with_and_are_named_after_the_frame()
    {
        using var p = new PaintingPanel();
        var frame = PaintingPanel.BuildFrame("Frame 3");
        var vertical = frame.GetOrCreateRenderer("spray_vertical");
        var horizontal = frame.GetOrCreateRenderer("spray_horizontal");
        // A name with neither suffix falls to the horizontal container, as the parent check below
        // shows.
        var other = frame.GetOrCreateRenderer("spray");
        var second = frame.GetOrCreateRenderer("brush_horizontal");

        Assert.Same(frame.pictureLayerVerticalParent, vertical.transform.parent);
        Assert.Same(frame.pictureLayerHorizontalParent, horizontal.transform.parent);
        Assert.Same(frame.pictureLayerHorizontalParent, other.transform.parent);
        Assert.Equal("Frame 3_spray_vertical", vertical.gameObject.name);
        // Asking again for a known name returns the renderer already there, so callers needn't
        // check first and no duplicate layer appears.
        Assert.Same(vertical, frame.GetOrCreateRenderer("spray_vertical"));
        Assert.Equal(new Color(0, 0, 0, 0), horizontal.color);
        // Later layers lie in front: 0.01 further along the frame's up axis per place in the container.
        Assert.Equal(0.01f * second.transform.GetSiblingIndex() - 0.01f * horizontal.transform.GetSiblingIndex(), second.transform.position.Y - horizontal.transform.position.Y, 4);
        // One dictionary covers both containers, and its keys keep the order in which the
        // renderers were made.
        Assert.Equal(new[] { "spray_vertical", "spray_horizontal", "spray", "brush_horizontal" }, frame.pictureLayers.Keys);
    }

    [Fact]
    public void Only_the_container_of_the_orientation_is_shown()
    {
        using var p = new PaintingPanel();
        Paint(p);
        var frame = PaintingPanel.BuildFrame("Frame", placeholder: false);
        // The orientation is set while the frame is still empty; SetTexture then opens the
        // matching container without a further SetActive.
        frame.SetOrientation(Picture.Orientation.Vertical);
        frame.SetTexture(p.Canvas.drawingLayers);
        Assert.True(frame.pictureLayerVerticalParent!.gameObject.activeSelf);
        Assert.False(frame.pictureLayerHorizontalParent!.gameObject.activeSelf);

        frame.SetOrientation(Picture.Orientation.Horizontal);
        Assert.False(frame.pictureLayerVerticalParent.gameObject.activeSelf);
        Assert.True(frame.pictureLayerHorizontalParent.gameObject.activeSelf);

        // A frame with a placeholder that holds a picture turns it at once (the edit window turns a
        // hung picture this way); an empty one shows the new orientation at its next SetActive.
        p.Easel.SetTexture(p.Canvas.drawingLayers);
        p.Easel.SetOrientation(Picture.Orientation.Vertical);
        Assert.True(p.Easel.pictureLayerVerticalParent!.gameObject.activeSelf);
        Assert.False(p.Easel.pictureLayerHorizontalParent!.gameObject.activeSelf);
        var empty = PaintingPanel.BuildFrame("Empty", placeholder: true);
        // Puts the empty frame in its placeholder state first, so the checks can show that turning
        // it leaves the placeholder up until a picture arrives.
        empty.SetActive(false);
        empty.SetOrientation(Picture.Orientation.Vertical);
        Assert.True(empty.pictureEmpty!.activeSelf);
        empty.SetTexture(p.Canvas.drawingLayers);
        Assert.True(empty.pictureLayerVerticalParent!.gameObject.activeSelf);
        Assert.False(empty.pictureLayerHorizontalParent!.gameObject.activeSelf);
    }

    [Fact]
    public void Clearing_a_frame_tells_its_listeners_before_it_hides()
    {
        using var p = new PaintingPanel();
        Paint(p);
        p.Easel.SetTexture(p.Canvas.drawingLayers);
        var shownWhenTold = new List<bool>();
        // Records at the moment of the call whether the picture is still visible. The single true
        // expected below proves both that the listener ran once and that it ran before the
        // container was hidden.
        p.Easel.onDestroy += () => shownWhenTold.Add(p.Easel.pictureLayerHorizontalParent!.gameObject.activeSelf);

        p.Easel.ClearPicture();

        Assert.Equal(new[] { true }, shownWhenTold);
        Assert.False(p.Easel.pictureLayerHorizontalParent!.gameObject.activeSelf);
        Assert.True(p.Easel.pictureEmpty!.activeSelf);
        Assert.All(p.Easel.pictureLayers.Values, r => Assert.Same(p.Canvas.cleanTexture, r.texture));
        // White with the clean image is the state after a frame clears itself, so a test for
        // emptiness must look at the texture and not at the colour.
        Assert.All(p.Easel.pictureLayers.Values, r => Assert.Equal(Color.white, r.color));
        Assert.False(p.Easel.HaveTexture());
    }

    [Fact]
    public void A_frame_copying_another_shares_its_images()
    {
        using var p = new PaintingPanel();
        Paint(p);
        p.Easel.SetTexture(p.Canvas.drawingLayers);
        var frame = PaintingPanel.BuildFrame("Frame");
        frame.SetTexture(p.Easel);

        // Copying from another frame passes on the same texture object, unlike SetTexture with
        // canvas layers, which makes copies. A change to the pixels of one would show in both
        // frames.
        Assert.Same(p.Easel.GetTexture("brush"), frame.GetTexture("brush"));
        Assert.Equal(p.Easel.pictureLayers.Keys, frame.pictureLayers.Keys);
        Assert.True(frame.HaveTexture("brush"));
        Assert.True(frame.pictureLayerHorizontalParent!.gameObject.activeSelf);
    }

    [Fact]
    public void A_frame_stands_buyers_at_its_visitor_point_if_it_has_one()
    {
        using var p = new PaintingPanel();
        var frame = PaintingPanel.BuildFrame("Frame");
        // Without a visitor point, the frame's transform falls back to that of its game object, so
        // code that places buyers can read it in either case.
        Assert.Same(frame.gameObject.transform, frame.transform);
        frame.visitorPoint = new GameObject("Spot").transform;
        Assert.Same(frame.visitorPoint, frame.transform);
    }
}

public class DialogWindowTests
{
    [Fact]
    public void Open_replaces_only_the_run_time_actions_and_keeps_the_labels_unless_given()
    {
        using var p = new PaintingPanel();
        var dialog = p.Dialog;
        var confirmed = new List<string>();
        dialog.Open("First?", () => confirmed.Add("first"), null, "", "");
        // Opens over the first question without closing it. Its run-time actions must replace the
        // earlier ones, or confirming would also add "first" to the list.
        dialog.Open("Second?", () => confirmed.Add("second"), () => confirmed.Add("cancelled"), "Go", "");

        Assert.Equal("Second?", dialog.description!.text);
        Assert.Equal("Go", dialog.confirmButton!.GetComponentInChildren<Text>()!.text);
        // An empty label means "leave the text alone": the second Open gave "Go" for confirm and
        // an empty string for cancel, so cancel still reads "No".
        Assert.Equal("No", dialog.cancelButton!.GetComponentInChildren<Text>()!.text);
        Assert.True(dialog.cancelButton.gameObject.activeSelf);
        dialog.confirmButton.onClick.Invoke();
        Assert.Equal(new[] { "second" }, confirmed);
        // The one persistent listener belongs to the scene and must survive each Open, because it
        // is what closes the dialog after a confirm.
        Assert.Equal(1, dialog.confirmButton.onClick.GetPersistentEventCount());
        // The fade needs some steps to run out before it reports itself inactive.
        p.Host.Step(40);
        Assert.False(dialog.fade!.active, "the scene's own action closed it");

        dialog.OpenWithNoCancel("Third?", null, null);
        Assert.False(dialog.cancelButton.gameObject.activeSelf);
        // A null confirm action adds no listener, and the one from the second Open is gone too, so
        // the run-time count falls to zero.
        Assert.Equal(0, dialog.confirmButton.onClick.GetRuntimeEventCount());
    }

    [Fact]
    public void A_second_dialog_removes_itself_and_the_first_outlives_the_scene()
    {
        using var p = new PaintingPanel();
        var first = p.Dialog;
        var copy = UIFactory.CreateCanvas("Another Dialog");
        UIFactory.CreateRect("Body", copy.transform).gameObject.AddComponent<Fade>();
        copy.gameObject.AddComponent<DialogWindow>();
        // The duplicate removes itself during this step, so checking before it could still find
        // the copy alive.
        p.Host.Step();

        Assert.Same(first, DialogWindow.Instance);
        Assert.False(copy.IsAlive);
        // The surviving dialog sits in the engine's scene for objects kept across loads, so a
        // scene change doesn't destroy it.
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene!.name);
    }
}
