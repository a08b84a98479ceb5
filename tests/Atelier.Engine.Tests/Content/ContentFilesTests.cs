/*
 * Checks how ContentFiles turns a relative path into text or a refusal with a reason, and how it
 * finds its root folder. The first three tests make a TempContent, which points the static
 * ContentFiles.Root at a throw-away folder and puts the old root back on disposal. The last test
 * makes none and so depends on that restoring.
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
        // A real file waits just outside the root, so a path that climbs out would find text
        // there; the refusal cannot be mistaken for a missing file. It lies beside the temporary
        // root, so the finally block deletes it separately.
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
    public void A_file_that_is_not_utf8_is_refused_with_the_place_of_the_bad_byte_and_a_byte_order_mark_is_dropped()
    {
        using var content = new TempContent();
        // "Café" saved in Latin-1 on the second line: é is the lone byte 0xE9.
        File.WriteAllBytes(Path.Combine(content.Root, "latin1.json"), [.. "{\n\"name\": \"Caf"u8, 0xE9, .. "\"}"u8]);
        File.WriteAllBytes(Path.Combine(content.Root, "bom.json"), [0xEF, 0xBB, 0xBF, .. "{\"name\": \"Café\"}"u8]);

        var latin1 = ContentFiles.ReadText("latin1.json");
        Assert.False(latin1.Ok);
        // The byte offset counts from 0 and the line from 1: the brace and line break are bytes 0
        // and 1, "name": with its space takes 2 to 9, the quote and Caf 10 to 13, which leaves 14
        // for 0xE9.
        Assert.Equal("content file 'latin1.json' is not UTF-8 text: byte 14 (line 2) starts no valid character; save the file as UTF-8", latin1.Error);
        Assert.Equal("{\"name\": \"Café\"}", ContentFiles.ReadText("bom.json").Value);

        // ReadFile takes a full path plus the name to use in messages, so the error opens with
        // that name and not with the path.
        var own = ContentJson.ReadFile(Path.Combine(content.Root, "latin1.json"), "my-settings.json");
        Assert.StartsWith("my-settings.json is not UTF-8 text", own.Error);
    }

    [Fact]
    public void The_default_content_folder_is_the_one_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentFiles.Root);
        Assert.True(ContentFiles.Exists("settings.json"));
    }
}
