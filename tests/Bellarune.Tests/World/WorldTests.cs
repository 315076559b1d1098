using System.Diagnostics;
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;
using Xunit.Abstractions;

namespace Bellarune.Tests.WorldScene;

/// <summary>
/// The shared world and the 35 level roots of the gameplay scene: they load, every level starts on
/// walkable ground and can reach its finish, the places the story visits are joined on foot, and the
/// walls stop the follow camera.
/// </summary>
public class WorldTests : Flow.FlowTest
{
    readonly HeadlessHost host;
    readonly Scene scene;
    readonly GameManager gm;
    readonly ITestOutputHelper output;

    public WorldTests(ITestOutputHelper output)
    {
        this.output = output;
        host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        var sw = Stopwatch.StartNew();
        scene = host.Engine.Scenes.LoadNow("MainScene");
        BuildMilliseconds = sw.Elapsed.TotalMilliseconds;
        gm = Component.FindObjectOfType<GameManager>(true)!;
        host.Frame();
    }

    public double BuildMilliseconds { get; }

    static Vector3 At(string path) => Find(path).transform.position;

    static SceneObject Find(string path)
    {
        var parts = path.Trim('/').Split('/');
        var root = SceneObject.Find("/" + parts[0]) ?? throw new InvalidOperationException($"no root {parts[0]}");
        var t = parts.Length > 1 ? root.transform.Find(string.Join('/', parts.Skip(1))) : root.transform;
        return t?.gameObject ?? throw new InvalidOperationException($"no object {path}");
    }

    /// <summary>A level whose tasks are not authored yet: confirming the instructions shows its finish ring.</summary>
    static bool IsPlaceholder(SceneObject root)
    {
        var finish = root.GetComponentInChildren<LevelFinisher>(true);
        return finish != null && root.GetComponent<LevelManager>()!.startOk_Enables.Contains(finish.gameObject);
    }

    [Fact]
    public void The_scene_builds_with_the_world_and_every_level_root()
    {
        output.WriteLine($"MainScene with the world and 35 level roots built in {BuildMilliseconds:0} ms; {scene.AllObjects().Count()} objects");
        Assert.Same(Find("/Environment"), gm.Environment);
        Assert.True(gm.Environment!.activeInHierarchy);
        Assert.Equal(35, gm.level.Length);
        int lastTummy = -1;
        for (int i = 0; i < gm.level.Length; i++)
        {
            var root = gm.level[i];
            Assert.Equal($"Level{i}", root.name);
            var lm = root.GetComponent<LevelManager>()!;
            Assert.False(string.IsNullOrWhiteSpace(lm.levelStatement), $"level {i} has instructions");
            Assert.NotNull(lm.playerPosition);
            // Until a level's tasks are authored it ends at its finish ring, shown once the instructions are confirmed.
            if (IsPlaceholder(root))
            {
                Assert.True(lm.InstructionAtStart, $"level {i} starts with its instructions");
                var finish = root.GetComponentInChildren<LevelFinisher>(true)!;
                Assert.False(finish.gameObject.activeSelf, $"level {i}'s finish waits for the instructions");
            }
            else Assert.True(lm.InstructionAtStart || lm.cutscene != null, $"level {i} starts with its instructions or a cutscene");
            // The belly grows level by level until the birth.
            if (i <= 21) { Assert.True(lm.tummySize > lastTummy, $"level {i} tummy"); lastTummy = lm.tummySize; }
        }
        Assert.Equal(100, gm.level[21].GetComponent<LevelManager>()!.tummySize);
        // Only the saved level (0 after a fresh start) is switched on.
        Assert.True(gm.level[0].activeSelf);
        Assert.All(gm.level.Skip(1), l => Assert.False(l.activeSelf));
    }

    [Fact]
    public void Every_level_starts_on_walkable_floor_and_can_walk_to_its_finish()
    {
        var problems = new List<string>();
        for (int i = 0; i < gm.level.Length; i++)
        {
            var lm = gm.level[i].GetComponent<LevelManager>()!;
            var spawn = lm.playerPosition!.transform.position;
            if (!NavMesh.SamplePosition(spawn, out var hit, 0.3f) || Flat(hit.position - spawn) > 0.01f)
            {
                problems.Add($"level {i}: the spawn point {spawn} is not on the walkable floor");
                continue;
            }
            if (!IsPlaceholder(gm.level[i])) continue; // authored levels are walked by the playthrough
            var finish = gm.level[i].GetComponentInChildren<LevelFinisher>(true)!.transform.position;
            var path = new NavMeshPath();
            if (!NavMesh.CalculatePath(spawn, finish, path) || path.status != NavMeshPathStatus.PathComplete)
                problems.Add($"level {i}: no path from the spawn point to the finish ({path.status})");
            else if (path.Length() > 8f)
                problems.Add($"level {i}: the finish is {path.Length():0.0} m away, not next to the spawn point");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_first_view_of_each_level_looks_the_way_its_player_faces()
    {
        var cam = Component.FindObjectOfType<MainCamera>(true)!;
        Assert.Equal(gm.level.Length, cam.LevelRotation.Length);
        for (int i = 0; i < gm.level.Length; i++)
        {
            float yaw = gm.level[i].GetComponent<LevelManager>()!.playerPosition!.transform.eulerAngles.Y;
            Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, cam.LevelRotation[i])) < 0.5f, $"level {i}: camera {cam.LevelRotation[i]}, player {yaw}");
        }
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    // The story's walks: room to room in the house, out to the garden, the street and every place in town.
    [Theory]
    [InlineData("/Environment/House/Spots/MasterBedroom", "/Environment/House/Spots/Kitchen")]
    [InlineData("/Environment/House/Spots/Kitchen", "/Environment/Garden/Spots/Garden")]
    [InlineData("/Environment/House/Spots/KidsRoom", "/Environment/House/Spots/Nursery")]
    [InlineData("/Environment/House/Spots/Nursery", "/Environment/House/Spots/Bathroom")]
    [InlineData("/Environment/House/Spots/LivingRoom", "/Environment/Street/Driveway")]
    [InlineData("/Environment/Garden/Spots/Garden", "/Environment/Garden/Spots/ChickenYard")]
    [InlineData("/Environment/Garden/Spots/Garden", "/Environment/Garden/Spots/VegetableBeds")]
    [InlineData("/Environment/Garden/Spots/Garden", "/Environment/Street/Crossing/HouseSide")]
    [InlineData("/Environment/Street/Crossing/HouseSide", "/Environment/Street/Crossing/TownSide")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Hospital/Spots/Ward")]
    [InlineData("/Environment/Town/Hospital/Spots/Reception", "/Environment/Town/Hospital/Spots/DoctorRoom")]
    [InlineData("/Environment/Town/Hospital/Spots/Reception", "/Environment/Town/Hospital/Spots/DeliveryRoom")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Pharmacy/Spots/Customer")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Grocery/Spots/Checkout")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Boutique/Spots/FittingRoom")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Cafe/Spots/Entrance")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/Park/Spots/Pond")]
    [InlineData("/Environment/Street/Crossing/TownSide", "/Environment/Town/School/Spots/Classroom")]
    public void Places_of_the_story_are_joined_on_foot(string from, string to)
    {
        var a = At(from);
        var b = At(to);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(a, b, path), $"{from} is on the navigation mesh");
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void The_house_can_only_be_entered_through_its_doorways()
    {
        // Bedroom to kitchen must go round by the hallway doors, not through a wall: longer than the straight line.
        var a = At("/Environment/House/Spots/MasterBedroom");
        var b = At("/Environment/House/Spots/Kitchen");
        var path = new NavMeshPath();
        NavMesh.CalculatePath(a, b, path);
        Assert.True(path.Length() > Vector3.Distance(a, b) + 1f, $"path {path.Length():0.0} m for {Vector3.Distance(a, b):0.0} m");
    }

    [Fact]
    public void Walls_are_tagged_and_keep_the_follow_camera_inside_each_room()
    {
        var walls = scene.AllObjects().Where(o => o.name == "Walls").ToList();
        Assert.NotEmpty(walls);
        var untagged = walls.SelectMany(w => w.GetComponentsInChildren<BoxCollider>(true))
            .Where(c => !c.isTrigger && !c.gameObject.CompareTag("Wall")).Select(c => c.gameObject.name).ToList();
        Assert.Empty(untagged);

        // From the middle of each room, the camera's line of sight behind the player meets a wall in every direction.
        var problems = new List<string>();
        foreach (var spot in Find("/Environment/House/Spots").transform.Children)
        {
            var from = spot.position + new Vector3(0, 1.3f, 0);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4 + 0.2f;
                var to = from + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 30f;
                // The camera reacts to the first solid thing it meets: that must be a wall, and near.
                var hits = Bellarune.Platform.Physics.RaycastAll(from, Vector3.Normalize(to - from), 30f).OrderBy(h => h.distance).ToList();
                if (hits.Count == 0 || !hits[0].collider!.gameObject.CompareTag("Wall") || hits[0].distance > 12f)
                    problems.Add($"{spot.name}: towards {k * 45}° the first thing met is {(hits.Count == 0 ? "nothing" : hits[0].collider!.gameObject.name)}");
            }
        }
        Assert.Empty(problems);
    }

    // What is drawn of a wall (above doors and windows, its brick face, the band along its top, the sills
    // and door frames standing out of its faces, the curtains in front of the windows) is what the
    // follow camera's casts meet: else it looks through a piece it draws and she is hidden behind it,
    // or it stands inside the piece.
    [Fact]
    public void Every_drawn_piece_of_a_wall_stops_the_camera()
    {
        var unseen = new List<string>();
        var pieces = scene.AllObjects().Where(o => o.name == "Walls")
            .SelectMany(w => w.GetComponentsInChildren<MeshRenderer>(true).Select(r => (where: w.transform.parent!.name, r)))
            .Concat(scene.AllObjects().Where(o => o.GetComponent<DoorManager>() != null)
                .SelectMany(d => d.transform.Children.Where(c => c.name.StartsWith("Frame")).Select(c => (where: d.name, r: c.GetComponent<MeshRenderer>()!))))
            .ToList();
        Assert.Contains(pieces, p => p.r.gameObject.name == "FrameL");
        foreach (var (where, r) in pieces)
        {
            var b = r.bounds;
            // Its middle, its top and bottom, and the middle of each of its faces.
            var c = b.center;
            var points = new[]
            {
                c, c with { Y = b.max.Y - 0.01f }, c with { Y = b.min.Y + 0.01f },
                c with { X = b.min.X + 0.01f }, c with { X = b.max.X - 0.01f }, c with { Z = b.min.Z + 0.01f }, c with { Z = b.max.Z - 0.01f },
            };
            if (points.Any(p => !Bellarune.Platform.Physics.OverlapSphere(p, 0.005f).Any(k => k.gameObject.CompareTag("Wall"))))
                unseen.Add($"{where}/{r.gameObject.name} at {b.center:0.00}");
        }
        Assert.True(unseen.Count == 0, $"{unseen.Count} drawn wall pieces the camera looks through:\n" + string.Join("\n", unseen.Take(20)));
    }

    // The sills, door frames and curtains stop only the camera: she walks past them and through the
    // doorways as before, and the navigation bake leaves them out.
    [Fact]
    public void The_camera_stops_at_trims_and_curtains_get_in_nobodys_way()
    {
        // In the walls, the curtains (C1, C2...) and the sills (the trim under a window); round the doors, their frames.
        var inWalls = scene.AllObjects().Where(o => o.name == "Walls").SelectMany(w => w.GetComponentsInChildren<MeshRenderer>(true))
            .Where(r => (r.gameObject.name[0] == 'C' && char.IsDigit(r.gameObject.name[1])) || (r.material?.name == "w_trim" && r.bounds.max.Y < 1.5f));
        var frames = scene.AllObjects().Where(o => o.GetComponent<DoorManager>() != null)
            .SelectMany(d => d.transform.Children.Where(c => c.name.StartsWith("Frame")).Select(c => c.GetComponent<MeshRenderer>()!));
        var stops = inWalls.Concat(frames).ToList();
        Assert.True(stops.Count > 40, $"{stops.Count} trims and curtains");
        foreach (var r in stops)
        {
            var k = r.GetComponent<BoxCollider>();
            Assert.True(k != null && k.gameObject.CompareTag("Wall") && !k.blocksBodies, $"{r.gameObject.name} at {r.bounds.center:0.00}: {(k == null ? "no collider" : k.blocksBodies ? "blocks bodies" : "untagged")}");
        }
    }

    // Lines of sight the camera takes as she steps out of a door: each meets the piece in front of her.
    [Theory]
    [InlineData(0f, 4.0f, -3.0f, 0f, 1.72f, -9.0f, "TrimS")]    // over the top of the front wall, through its white band
    [InlineData(5f, 4.0f, -3.0f, 5f, 1.72f, -9.0f, "TrimS")]    // the same beside the front windows
    [InlineData(0f, 3.0f, -3.5f, 0f, 1.7f, -8.0f, "W")]         // above the front door
    [InlineData(-16f, 7.0f, -25.5f, -16f, 1.0f, -27.5f, "Awning")] // down onto her under the pharmacy's awning
    public void The_camera_meets_the_top_of_a_wall_it_looks_over(float ex, float ey, float ez, float px, float py, float pz, string piece)
    {
        Assert.True(Bellarune.Platform.Physics.Linecast(new Vector3(ex, ey, ez), new Vector3(px, py, pz), out var hit), "the line meets something");
        var met = hit.collider!.gameObject;
        Assert.True(met.CompareTag("Wall") && met.name.StartsWith(piece), $"the line meets {met.name} ({met.tag})");
    }

    [Theory]
    [InlineData("KitchenDoor", "/Environment/House/Spots/Hallway", "/Environment/House/Spots/Kitchen")]
    [InlineData("BackDoor", "/Environment/House/Spots/Hallway", "/Environment/Garden/Spots/Garden")]
    [InlineData("NurseryDoor", "/Environment/House/Spots/Corridor", "/Environment/House/Spots/Nursery")]
    public void The_player_going_through_a_doorway_swings_its_door_once_and_it_closes_behind(string doorName, string from, string to)
    {
        var door = Find("/Environment/House/Doors/" + doorName).GetComponent<DoorManager>()!;
        var leaf = door.Door!.GetComponent<Animator>()!;
        // Walked by an agent, as the autoplay driver does, under the player's tag.
        var walker = new SceneObject("Walker") { tag = "Player" };
        walker.transform.position = At(from);
        var body = walker.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.9f, 0); body.height = 1.7f; body.radius = 0.3f;
        var agent = walker.AddComponent<NavMeshAgent>();
        host.Frame();
        agent.SetDestination(At(to));
        bool opened = host.RunUntil(() => leaf.GetBool("open") || leaf.GetBool("close"), 900);
        Assert.True(opened, $"{doorName} opened for the walker");
        bool both = false;
        Assert.True(host.RunUntil(() => { both |= leaf.GetBool("open") && leaf.GetBool("close"); return !agent.pathPending && agent.remainingDistance < 0.3f; }, 1800), "the walker arrived");
        Assert.False(both, "the far side trigger swung the door the other way too");
        // Once through, the door swings shut again.
        Assert.True(host.RunUntil(() => !leaf.GetBool("open") && !leaf.GetBool("close"), 300), $"{doorName} closed behind the walker");
    }

    [Fact]
    public void Every_prop_builds_stands_on_the_floor_and_holds_still()
    {
        var lib = AllContentTests.GameLibrary();
        var folder = Path.Combine(lib.Root, "prefabs", "props");
        var props = Directory.GetFiles(folder, "*.yaml").Select(Path.GetFileNameWithoutExtension).Select(n => n!).ToList();
        Assert.True(props.Count > 40, $"{props.Count} props");
        var problems = new List<string>();
        foreach (var name in props)
        {
            var o = lib.Instantiate(name);
            var renderers = o.GetComponentsInChildren<MeshRenderer>(true);
            if (renderers.Length == 0) { problems.Add($"{name}: draws nothing"); continue; }
            // Props are modelled standing on y = 0 (bushes and tilted legs may dip a little into the ground);
            // the ones hung on a wall are placed at floor height and carry their own height.
            float bottom = renderers.Min(r => r.bounds.min.Y);
            bool hung = name is "wall_cabinet" or "shelf_wall";
            if (bottom < -0.06f || (!hung && bottom > 0.9f)) problems.Add($"{name}: lowest point at {bottom:0.00}");
            // Parts that an animator moves must not be merged into the static batches.
            foreach (var r in renderers)
                if (r.isStatic && r.GetComponentInParent<Animator>() != null) problems.Add($"{name}: {r.name} is static but animated");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Room_doors_swing_on_their_side_triggers()
    {
        var doors = Find("/Environment/House/Doors").GetComponentsInChildren<DoorManager>(true);
        Assert.Equal(9, doors.Length);
        foreach (var d in doors)
        {
            Assert.NotNull(d.Door?.GetComponent<Animator>());
            Assert.True(d.OpenDoor!.GetComponent<DoorAction>()!.open);
            Assert.False(d.CloseDoor!.GetComponent<DoorAction>()!.open);
            Assert.Same(d.gameObject, d.OpenDoor.GetComponent<DoorAction>()!.DoorBase);
            // The base volume counts only while the door is open.
            Assert.False(d.GetComponent<BoxCollider>()!.enabled);
        }
        var fridge = Find("/Environment/House/Kitchen/Fridge").GetComponentInChildren<FridgeControl>(true);
        Assert.NotNull(fridge?.fridgeDoor?.GetComponent<Animator>());
    }
}
