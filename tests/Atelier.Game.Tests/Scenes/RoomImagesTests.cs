using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Scenes;

namespace Atelier.Game.Tests.Scenes;

/// <summary>The images a room is painted with ahead of its build, on workers.</summary>
public sealed class RoomImagesTests
{
    /// <summary>Every location of the catalogue, and the plain gallery of a custom location.</summary>
    public static TheoryData<string> Locations()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCatalogue.Load()) data.Add(level.id);
        data.Add("custom");
        return data;
    }

    static LevelLook LookOf(string id) =>
        LevelCatalogue.Load().FirstOrDefault(l => l.id == id)?.look ?? LevelLook.Default;

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_room_is_built_with_no_image_but_those_painted_ahead_for_it(string id)
    {
        using var host = new TestHost();
        var look = LookOf(id);
        var ahead = GalleryRoom.Images(look).Select(image => image()).ToHashSet();

        GalleryRoom.Build(look);

        var room = GameObject.Find("Gallery Room") ?? throw new InvalidOperationException("no room was built");
        var missed = room.GetComponentsInChildren<Renderer>(true).Select(r => r.texture).OfType<Texture2D>()
            .Where(t => !ahead.Contains(t)).Select(t => t.name).Distinct();
        Assert.Empty(missed);
    }

    [Fact]
    public void Workers_asking_for_one_room_image_at_once_get_the_same_image()
    {
        var images = new Texture2D[8];
        Parallel.For(0, images.Length, new ParallelOptions { MaxDegreeOfParallelism = images.Length }, i => images[i] = RoomArt.ClayWall());

        Assert.All(images, image => Assert.Same(images[0], image));
    }

    /// <summary>A name the levels' file may give is a room of its own: none falls back to the plain gallery unnoticed.</summary>
    [Fact]
    public void Every_room_style_the_catalogue_accepts_is_a_room_of_its_own()
    {
        var kinds = RoomStyles.Names.ToDictionary(n => n, n => RoomStyle.For(n).GetType());
        Assert.Equal(RoomStyles.Names.Count, kinds.Values.Distinct().Count());
        Assert.Equal(typeof(ClassicRoom), kinds[RoomStyles.Classic]);
        Assert.Equal(typeof(ClassicRoom), RoomStyle.For("no such style").GetType());
    }
}
