using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

[Collection("GameState")]
public class MinimapTests
{
    static (ControlsFixture F, Minimap Map) Scene()
    {
        var f = new ControlsFixture();
        var map = MinimapBuilder.Build(f.Canvas.Object).GetComponent<Minimap>()!;
        map.Range = 40f;
        map.MapRadius = 100f;
        return (f, map);
    }

    static MinimapMarker Marker(Vector3 at, MarkerKind kind = MarkerKind.Enemy)
    {
        var obj = new SceneObject(kind.ToString()) { Tag = kind == MarkerKind.Enemy ? Tags.Enemy : SceneObject.Untagged };
        obj.Transform.Position = at;
        var m = obj.AddComponent<MinimapMarker>();
        m.Kind = kind;
        return m;
    }

    // 2.5 reference px a world unit at a range of 40 on a radius of 100.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, -25f)]   // ahead is up
    [InlineData(0f, -10f, 0f, 0f, 25f, 0f)]   // the player's right (-X) is right
    [InlineData(0f, 0f, 0f, -10f, 0f, 25f)]   // behind is down
    [InlineData(90f, 10f, 0f, 0f, 0f, -25f)]  // turned to face +X: +X is now up
    [InlineData(180f, 0f, 0f, -10f, 0f, -25f)]
    public void Markers_sit_where_they_are_as_the_player_sees_it(float yaw, float x, float y, float z, float mapX, float mapY)
    {
        var (f, map) = Scene();
        using var scene = f;
        f.Player.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        var enemy = Marker(new Vector3(x, y, z));
        f.Frame();

        Assert.True(map.TryGetShown(enemy, out var offset, out bool onRim));
        Assert.False(onRim);
        Assert.Equal(mapX, offset.X, 2);
        Assert.Equal(mapY, offset.Y, 2);
    }

    [Fact]
    public void Markers_follow_the_player_and_far_ones_wait_on_the_rim()
    {
        var (f, map) = Scene();
        using var scene = f;
        var near = Marker(new Vector3(0, 0, 30));
        var far = Marker(new Vector3(0, 0, 500), MarkerKind.Objective);
        f.Player.Transform.Position = new Vector3(0, 0, 20);
        f.Frame();

        Assert.True(map.TryGetShown(near, out var nearAt, out _));
        Assert.Equal(new Vector2(0, -25), nearAt);
        Assert.True(map.TryGetShown(far, out var farAt, out bool onRim));
        Assert.True(onRim);
        Assert.Equal(0, farAt.X, 3);
        Assert.Equal(-(map.MapRadius - map.RimInset), farAt.Y, 3);
        Assert.True(GetDotSize(map, far) < map.ObjectiveSize);
    }

    static float GetDotSize(Minimap map, MinimapMarker marker)
    {
        map.TryGetShown(marker, out var offset, out _);
        foreach (var r in map.MarkerLayer!.Object.GetComponentsInChildren<UiRect>())
            if (r.Object != map.MarkerLayer.Object && r.AnchoredPosition == offset) return r.SizeDelta.X;
        return float.NaN;
    }

    [Fact]
    public void A_destroyed_target_leaves_the_map_and_its_marker_tracks_nothing()
    {
        var (f, map) = Scene();
        using var scene = f;
        var enemy = Marker(new Vector3(5, 0, 5));
        var watcher = new SceneObject("Watcher").AddComponent<MinimapMarker>();
        watcher.Target = enemy.Object;
        f.Frame();
        Assert.Same(enemy.Object, watcher.TrackedTarget);
        Assert.True(map.TryGetShown(enemy, out _, out _));

        Scenes.Destroy(enemy.Object);
        Assert.Null(watcher.TrackedTarget); // already empty before the end of the frame
        f.Frame();
        Assert.Null(watcher.TrackedTarget);
        Assert.Null(enemy.TrackedTarget);
        Assert.False(map.TryGetShown(enemy, out _, out _));
    }

    [Fact]
    public void Markers_that_come_alive_later_or_before_the_map_are_shown()
    {
        using var f = new ControlsFixture();
        var early = Marker(new Vector3(0, 0, 10));
        var map = MinimapBuilder.Build(f.Canvas.Object).GetComponent<Minimap>()!;
        var template = Marker(new Vector3(0, 0, 5));
        template.Object.SetActive(false);
        f.Frame();
        Assert.False(map.TryGetShown(template, out _, out _));

        template.Object.SetActive(true);
        var copy = Scenes.Instantiate(template.Object, new Vector3(-10, 0, 0), Quaternion.Identity).GetComponent<MinimapMarker>()!;
        f.Frame();
        Assert.True(map.TryGetShown(early, out _, out _));
        Assert.True(map.TryGetShown(template, out _, out _));
        Assert.True(map.TryGetShown(copy, out var at, out _));
        Assert.Equal(new Vector2(25, 0), at);
        Assert.Equal(3, map.MarkerCount);
    }

    [Fact]
    public void The_map_holds_still_once_the_mission_has_ended()
    {
        var (f, map) = Scene();
        using var scene = f;
        var enemy = Marker(new Vector3(0, 0, 10));
        f.Frame();

        KitFight.State = FightState.Over;
        f.Player.Transform.Position = new Vector3(0, 0, 20);
        f.Player.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        f.Frame();

        Assert.Equal(Vector3.Zero, map.Centre);
        Assert.True(map.TryGetShown(enemy, out var at, out _));
        Assert.Equal(new Vector2(0, -25), at);
        Assert.Equal(new Vector2(0, -50), map.PlayerArrow!.AnchoredPosition); // the player walks off the middle

        KitFight.State = FightState.Running;
        f.Frame();
        Assert.Equal(new Vector3(0, 0, 20), map.Centre);
        Assert.Equal(Vector2.Zero, map.PlayerArrow.AnchoredPosition);
    }

    // A 12 by 1 wall 10 units ahead of the origin: 30 by 2.5 reference px on the map, its squares
    // grown a pixel (3.5 px each), so about 31 by 3.5 px centred where the heading puts it.
    [Theory]
    [InlineData(0f, 0f, -25f, true)]    // facing +Z: straight ahead, lying across the map
    [InlineData(90f, 25f, 0f, false)]   // facing +X: it is on the player's right, upright on the map
    public void Walls_show_in_the_map_picture_where_they_stand_and_the_floor_does_not(float yaw, float mapX, float mapY, bool across)
    {
        using var f = new ControlsFixture();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 0.2f, 200);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12, 3, 1);
        f.Player.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        var map = MinimapBuilder.Build(f.Canvas.Object).GetComponent<Minimap>()!;
        f.Frames(2);

        var image = map.WallImage!;
        Assert.True(image.View!.Value.Round);
        Assert.Equal(196f, image.Rect.SizeDelta.X, 3); // the face less two pixels each side
        float along = across ? 1f : 0f, side = 1f - along;
        // The wall's middle and its ends show; past its ends, beside it and behind the player nothing does.
        Assert.True(Opacity(image, new Vector2(mapX, mapY)) > 0.25f);
        Assert.True(Opacity(image, new Vector2(mapX, mapY) + new Vector2(along, side) * 14f) > 0.25f);
        Assert.True(Opacity(image, new Vector2(mapX, mapY) - new Vector2(along, side) * 14f) > 0.25f);
        Assert.Equal(0f, Opacity(image, new Vector2(mapX, mapY) + new Vector2(along, side) * 18f));
        Assert.Equal(0f, Opacity(image, new Vector2(mapX, mapY) + new Vector2(side, along) * 4f));
        Assert.Equal(0f, Opacity(image, -new Vector2(mapX, mapY)));
        Assert.Equal(0f, Opacity(image, Vector2.Zero));
        // Neighbouring squares overlap by a pixel: there the wall colour's 0.28 shows twice over.
        float most = 0;
        for (float t = -14f; t <= 14f; t += 0.25f) most = MathF.Max(most, Opacity(image, new Vector2(mapX, mapY) + new Vector2(along, side) * t));
        Assert.InRange(most, 0.45f, 0.5f);
    }

    /// <summary>The picture's opacity at a map offset (reference px from the middle), as the view shows it.</summary>
    static float Opacity(UiImage image, Vector2 offset)
    {
        var view = image.View!.Value;
        var texture = image.Sprite!.Texture;
        // d / Scale turned by Angle lands at the offset: turn the offset back and scale it up.
        float a = -view.Angle * MathF.PI / 180f;
        var d = new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a)) * view.Scale;
        var texel = view.Centre + d;
        int x = (int)MathF.Floor(texel.X), y = (int)MathF.Floor(texel.Y);
        if (x < 0 || y < 0 || x >= texture.Width || y >= texture.Height) return 0f;
        return texture.GetPixel(x, y).A / 255f;
    }

    [Fact]
    public void A_steady_map_and_controls_allocate_nothing()
    {
        var (f, map) = Scene();
        using var scene = f;
        TouchControlsBuilder.Build(f.Canvas.Object);
        for (int i = 0; i < 12; i++) Marker(new Vector3(i * 7 - 40, 0, i * 5 - 20));
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 3, 1);
        f.Frames(5);
        f.Press(new Vector2(900, 300));
        f.Move(new Vector2(910, 300));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            f.Player.Transform.Rotation = MathUtil.FromEuler(0, i * 3, 0);
            f.Move(new Vector2(910 + i, 300 + (i % 5)));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
