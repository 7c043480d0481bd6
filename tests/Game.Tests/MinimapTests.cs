/*
 * Tests the minimap: its fog of war, player arrow, markers and road texture, and the reset of the
 * player model on start. Build sets up a small world with a car, an optional model selector and a
 * map over a 200 by 100 m patch, then runs one frame so that everything has started. Most tests
 * move an object, run another frame and read the map's images or textures. Fog persistence is
 * checked by passing one preference store through two separate worlds.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Scenes;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

public class MinimapTests
{
    /// <summary>A 200 x 100 m patch with a cross of roads.</summary>
    static MinimapRoadData Roads() => new MinimapRoadData(new Rect(-100f, -50f, 200f, 100f))
        .AddRoad(-100f, 0f, 100f, 0f, 10f)
        .AddRoad(0f, -50f, 0f, 50f, 10f)
        .AddArea(10f, 10f, 90f, 45f, MinimapAreaKind.Park);

    /// <summary>
    /// Holds what Build creates. The `null!` fields are filled before Build returns, and the test
    /// that receives the object must dispose its ctx.
    /// </summary>
    sealed class Scene
    {
        public EngineContext ctx = null!;
        public Minimap map = null!;
        public GameObject car = null!;
        public GameObject[] models = Array.Empty<GameObject>();
    }

    /// <summary>
    /// Leaving out `prefs` gives the world an empty store of its own; a test passes one in to
    /// prepare or inspect stored values. By default the car stands near the west end of the
    /// east-west road.
    /// </summary>
    static Scene Build(IPreferenceStore? prefs = null, int modelCount = 3, bool withSelector = true, Vector3? carAt = null)
    {
        var s = new Scene { ctx = new EngineContext(new EngineOptions { Prefs = prefs ?? new MemoryPreferenceStore() }) };
        s.ctx.Lifecycle.Build(() =>
        {
            s.car = new GameObject("PlayerCar") { tag = "Player" };
            s.car.transform.position = carAt ?? new Vector3(-80f, 0f, 0f);
            if (withSelector)
            {
                var holder = new GameObject("SelectPlayer");
                s.models = new GameObject[modelCount];
                for (int i = 0; i < modelCount; i++) s.models[i] = new GameObject("model" + i);
                holder.AddComponent<SelectPlayer>().PlayerObjects = s.models;
            }
            var mapObject = new GameObject("maap");
            s.map = mapObject.AddComponent<Minimap>();
            s.map.roads = Roads();
            s.map.revealRadius = 30f; // the fixture is small: a narrow sight keeps far corners hidden
        });
        s.ctx.RunFrames(1);
        return s;
    }

    /// <summary>
    /// A stored choice is overridden even when it is valid, as 2 is for three models. The 7 lies
    /// beyond the four models, so using it as an index would fail.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(4, 7)]
    public void On_start_model_0_is_the_only_active_model_and_GunSelected_holds_0(int models, int storedBefore)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GunSelected", storedBefore);
        var s = Build(prefs, models);
        using var _ = s.ctx;
        Assert.True(s.models[0].activeSelf);
        for (int i = 1; i < models; i++) Assert.False(s.models[i].activeSelf);
        Assert.Equal(0, prefs.GetInt("GunSelected"));
    }

    [Fact]
    public void An_empty_model_list_or_no_selector_writes_no_key()
    {
        // The first case has a selector with an empty list, the second no selector at all. Each
        // pass has its own store and context, and the context is disposed before the next pass
        // begins.
        foreach (var (count, selector) in new[] { (0, true), (0, false) })
        {
            var prefs = new MemoryPreferenceStore();
            var s = Build(prefs, count, selector);
            using var _ = s.ctx;
            Assert.False(prefs.HasKey("GunSelected"));
            Assert.NotNull(s.map.MapArea); // the map itself still comes up
        }
    }

    [Fact]
    public void The_fog_lifts_where_the_player_drives_and_is_saved_and_read_back()
    {
        var prefs = new MemoryPreferenceStore();
        var first = Build(prefs);
        int atStart;
        using (first.ctx)
        {
            atStart = first.map.Fog!.RevealedCount;
            Assert.True(atStart > 0);
            // Sixty steps of 2.5 m take the car from x = -80 to x = 70, one frame each, so the fog
            // is lifted along the way and not only at the end.
            for (int i = 0; i < 60; i++)
            {
                first.car.transform.position += new Vector3(2.5f, 0f, 0f); // 150 m east along the road
                first.ctx.RunFrames(1);
            }
            Assert.True(first.map.Fog.RevealedCount > atStart * 2);
            first.map.gameObject.SetActive(false); // leaving the scene or hiding the map saves
        }
        var stored = prefs.GetString(MinimapFog.PrefsKey);
        Assert.StartsWith("v1:32x32:", stored);

        // The second car starts about 147 m from the point (60, 0, 0) checked below, far outside
        // the 30 m reveal radius, so only the stored fog can account for that cell.
        var second = Build(prefs, carAt: new Vector3(-80f, 0f, -45f));
        using (second.ctx)
        {
            var fog = second.map.Fog!;
            fog.CellOf(new Vector3(60f, 0f, 0f), out int c, out int r);
            Assert.True(fog.IsRevealed(c, r), "a cell seen in the first run is still revealed");
            var tex = second.map.FogTexture!;
            // The fourth component is the fog's opacity: 0 over a revealed cell, more than half
            // over a hidden one.
            Assert.Equal(0f, tex.GetPixel(c, r).W);
            // This corner is about 54 m from the end of the first drive at x = 70, beyond the
            // radius, so neither run has seen it.
            fog.CellOf(new Vector3(95f, 0f, 48f), out c, out r);
            Assert.False(fog.IsRevealed(c, r));
            Assert.True(tex.GetPixel(c, r).W > 0.5f);
        }
    }

    /// <summary>
    /// The cases are text without the format, a grid of another size, another version mark, and a
    /// correct header with an unusable body. In each the map must log the mismatch and start
    /// afresh.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("v1:16x16:00")]
    [InlineData("v2:32x32:")]
    [InlineData("v1:32x32:zz")]
    public void An_unreadable_stored_fog_is_replaced_by_a_fresh_one(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(MinimapFog.PrefsKey, stored);
        var s = Build(prefs);
        using var _ = s.ctx;
        Assert.True(s.ctx.Log.Contains("minimap: the stored fog of war does not fit"));
        Assert.True(s.map.Fog!.RevealedCount > 0); // the player's surroundings, not the stored value
        // Saving replaces the unreadable text, so the next start finds a value that fits.
        s.map.SaveFog();
        Assert.StartsWith("v1:32x32:", prefs.GetString(MinimapFog.PrefsKey));
    }

    [Fact]
    public void Fog_text_round_trips()
    {
        // The grid has unequal sides, so an encoding that swapped rows and columns would show up
        // in the cell-by-cell comparison even if the counts agreed.
        var a = new MinimapFog(new Rect(0, 0, 100, 100), 7, 5);
        a.Reveal(new Vector3(30f, 0f, 40f), 25f);
        var b = new MinimapFog(new Rect(0, 0, 100, 100), 7, 5);
        Assert.True(b.TryDecode(a.Encode()));
        Assert.Equal(a.RevealedCount, b.RevealedCount);
        for (int r = 0; r < 5; r++) for (int c = 0; c < 7; c++) Assert.Equal(a.IsRevealed(c, r), b.IsRevealed(c, r));
    }

    [Fact]
    public void The_arrow_follows_the_player_and_markers_come_and_go_with_their_objects()
    {
        var s = Build();
        using var _ = s.ctx;
        s.car.transform.position = new Vector3(50f, 0f, 25f);
        s.car.transform.rotation = VectorMath.Euler(0f, 90f, 0f); // facing east
        GameObject? zone = null;
        s.ctx.Lifecycle.Build(() =>
        {
            zone = new GameObject("ParkingZone");
            zone.transform.position = new Vector3(-100f, 0f, 50f);
            var m = zone.AddComponent<MinimapMarker>();
            m.icon = MinimapIcon.Target;
            m.color = new Vector4(1f, 1f, 0f, 1f);
        });
        s.ctx.RunFrames(1);
        var arrow = s.map.PlayerArrow!;
        // Anchors are fractions of the map: (50 + 100) / 200 = 0.75 across and (25 + 50) / 100 =
        // 0.75 up.
        Assert.Equal(new Vector2(0.75f, 0.75f), arrow.rectTransform!.anchorMin);
        // A heading of 90 degrees is a quarter turn, hence the sprite a quarter of the way through
        // the list.
        Assert.Same(MinimapArt.ArrowSprites[MinimapArt.ArrowHeadings / 4], arrow.sprite);
        Assert.Equal(1, s.map.MarkerCount);
        var marker = s.map.MarkerImages[0];
        // The zone is at the smallest x and the largest z, the top left corner of the map.
        Assert.Equal(new Vector2(0f, 1f), marker.rectTransform!.anchorMin);
        Assert.Equal(new Vector4(1f, 1f, 0f, 1f), marker.color);
        Assert.True(marker.gameObject.activeInHierarchy);

        var again = MinimapMarker.Attach(zone!, MinimapIcon.Police);
        Assert.Same(zone!.GetComponent<MinimapMarker>(), again); // one marker per object, restyled
        s.ctx.RunFrames(1);
        Assert.Equal(1, s.map.MarkerCount);
        // `marker` is still the image fetched before the restyling, so the map reuses it instead
        // of making a second one.
        Assert.Same(MinimapArt.IconSprites[(int)MinimapIcon.Police], marker.sprite);

        zone!.SetActive(false);
        s.ctx.RunFrames(1);
        Assert.Equal(0, s.map.MarkerCount);
        // The image of a marker that has gone must be switched off too, or a stale icon would stay
        // on the map.
        Assert.False(marker.gameObject.activeSelf);
    }

    [Fact]
    public void The_road_map_shows_roads_lighter_than_the_ground()
    {
        var s = Build();
        using var _ = s.ctx;
        var tex = s.map.RoadTexture!;
        // texture covers 200 x 100 m: the east-west road runs along the middle row
        var road = tex.GetPixel(tex.width / 4, tex.height / 2);
        // A quarter of the way along both sides is 50 m west and 25 m off the middle row, clear of
        // both 10 m roads and of the park, which starts at x = 10.
        var ground = tex.GetPixel(tex.width / 4, tex.height / 4);
        Assert.True(road.X > ground.X + 0.3f, $"road {road} ground {ground}");
        Assert.Equal(2f, (float)tex.width / tex.height, 1);
    }

    [Fact]
    public void In_a_city_scene_the_map_draws_the_city_roads_without_being_told()
    {
        using var ctx = new EngineContext();
        CityKit? kit = null;
        Minimap? map = null;
        ctx.Lifecycle.Build(() =>
        {
            // Visuals and props are left out because the map needs only the layout: its bounds,
            // junctions and blocks.
            kit = CityKit.Build(new CityOptions { Visuals = false, Props = false });
            var car = new GameObject("car") { tag = "Player" };
            car.transform.position = kit.Spot("PlayerStart").Position;
            map = Minimap.Create();
        });
        ctx.RunFrames(2);
        var b = kit!.Layout.Bounds;
        // The fog covers the width of the city, which shows that the map took its area from the
        // layout.
        Assert.Equal(b.Width, map!.Fog!.WorldRect.width, 3);
        var tex = map.RoadTexture!;
        // a junction is road; the middle of a block is not
        var j = kit.Layout.Junctions[0].Position;
        var block = kit.Layout.Blocks[0].Kerb.Center;
        // Turns a world position into a pixel by its share of the bounds: a point halfway across
        // lands on the middle column. The cast rounds down, and the point must lie inside the
        // bounds.
        Vector4 At(Vector3 p) => tex.GetPixel((int)((p.X - b.MinX) / b.Width * tex.width), (int)((p.Z - b.MinZ) / b.Depth * tex.height));
        Assert.True(At(j).X > At(block).X + 0.25f, $"junction {At(j)} block {At(block)}");
        Assert.True(map.PlayerArrow!.gameObject.activeInHierarchy);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }
}
