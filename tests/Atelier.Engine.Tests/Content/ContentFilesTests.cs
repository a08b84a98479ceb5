/*
 * Checks which paths ContentFiles will read, using a temporary root that TempContent puts in the
 * static ContentFiles.Root and restores when disposed. Failures come back as a result with Ok and
 * Error, not as an exception.
 */
using Atelier.Engine.Content;

namespace Atelier.Engine.Tests.Content;

public sealed class ContentFilesTests
{
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_content_folder_are_refused_with_a_reason(string path)
    {
        using var content = new TempContent().With("inside.txt", "in");
        // A real file one level above the root means "levels/../../secret.txt" has something to
        // find, so a refusal differs from a missing file.
        File.WriteAllText(Path.Combine(content.Root, "..", "secret.txt"), "out");
        try
        {
            var read = ContentFiles.ReadText(path);
            Assert.False(read.Ok);
            Assert.Null(read.Value);
            Assert.Matches("content (folder|path)", read.Error);
        }
        finally
        {
            // TempContent deletes its own folder, and this file lies outside it.
            File.Delete(Path.Combine(content.Root, "..", "secret.txt"));
        }
    }

    [Fact]
    public void Files_inside_the_content_folder_are_read_and_a_missing_one_is_named()
    {
        using var content = new TempContent().With("localization/en.json", "{}");
        Assert.Equal("{}", ContentFiles.ReadText("localization/en.json").Value);
        Assert.Equal("{}", ContentFiles.ReadText("localization/./en.json").Value);

        var missing = ContentFiles.ReadText("levels.json");
        Assert.False(missing.Ok);
        Assert.Contains("'levels.json' is missing", missing.Error);
    }

    [Fact]
    public void The_default_content_folder_is_the_one_beside_the_program()
    {
        // Without a TempContent here, this holds because earlier tests restored the root.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentFiles.Root);
        Assert.True(ContentFiles.Exists("settings.json"));
    }
}
