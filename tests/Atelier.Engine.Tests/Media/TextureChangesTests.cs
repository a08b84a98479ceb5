/*
 * Checks how Texture2D.ChangedSince reports the area applied after a given Version. A caller
 * remembers a version, lets the image change, then asks with that version and gets the union of
 * later applies, or the whole image when the history cannot answer. Recording begins with the
 * first call to ChangedSince, so each test asks once before it measures.
 */
namespace Atelier.Engine.Tests.Media;

/// <summary>What an image tells a host that keeps images of its own made from it: the area changed since it last looked.</summary>
public class TextureChangesTests
{
    [Fact]
    public void The_area_changed_since_a_version_is_the_union_of_what_was_applied_after_it()
    {
        var image = new Texture2D(100, 50);
        image.Apply(new RectInt(0, 0, 2, 2));
        // The first question starts the memory: nothing before it is known.
        Assert.Equal(new RectInt(0, 0, 100, 50), image.ChangedSince(image.Version - 1));
        var seen = image.Version;
        Assert.True(image.ChangedSince(seen).IsEmpty);

        image.SetPixel(10, 10, Color.red);
        image.Apply();
        image.Apply(new RectInt(40, 20, 5, 5));
        image.SetPixel(90, 40, Color.red); // written, not applied: not shown yet
        // The applied pixel at (10, 10) and the block from (40, 20) to (45, 25) join into x 10 to
        // 45 and y 10 to 25, which is 35 by 15.
        Assert.Equal(new RectInt(10, 10, 35, 15), image.ChangedSince(seen));
        // Each Apply raises Version by one, so seen + 1 is the state after the first of the two.
        Assert.Equal(new RectInt(40, 20, 5, 5), image.ChangedSince(seen + 1));
        Assert.True(image.ChangedSince(image.Version).IsEmpty);
    }

    [Theory]
    [InlineData("many applies since", true)]
    [InlineData("reshaped", true)]
    [InlineData("a version from the future", true)]
    [InlineData("one apply since", false)]
    public void Changes_it_cannot_account_for_count_as_the_whole_image(string what, bool whole)
    {
        var image = new Texture2D(64, 64);
        // Starts the recording. Without it the "one apply since" case would also get the whole
        // image.
        image.ChangedSince(image.Version);
        var seen = image.Version;
        switch (what)
        {
            case "many applies since":
                // The union of these would be just 40 by 1, so a whole-image answer shows that the
                // history is limited.
                for (var i = 0; i < 40; i++) image.Apply(new RectInt(i, 0, 1, 1));
                break;
            case "reshaped":
                image.Apply(new RectInt(1, 1, 1, 1));
                image.Reinitialize(32, 32);
                break;
            case "a version from the future":
                seen += 5;
                break;
            case "one apply since":
                image.Apply(new RectInt(3, 4, 5, 6));
                break;
        }
        var area = image.ChangedSince(seen);
        // Uses the current size, so after the reshape the whole image means 32 by 32.
        Assert.Equal(whole, area == new RectInt(0, 0, image.width, image.height));
    }
}
