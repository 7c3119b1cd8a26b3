/*
 * Drives a table of edits through ContentEdits and ConfigLoader and compares the complete problem
 * text. A row pairs an edit command with the lines it must cause; an empty second text marks an
 * edit the loader must accept. Accepted rows stand beside refused ones to pin a limit from both
 * sides. The single test method takes a row, copies the content, edits the copy, loads it,
 * compares and deletes it, so rows share no files and can run in any order. Meshes only builds
 * child lists too long to write by hand.
 */
using Mergefall.Game.Flow;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// The content check as a careless author meets it: each mistake in a copy of the shipped content is reported as
/// its own line (file, JSON path, what was expected) and nothing throws, hangs or lets a value through that would
/// break the game later.
/// </summary>
public class ContentCheckTests
{
    /// <summary>An edit (see <see cref="ContentEdits"/>) and the problem lines it gives, files relative to the copy.</summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        // A record, list or text given as null.
        { "set config LevelAssets null", "config.json: $.LevelAssets: expected an object with the fields of LevelAssets, found null" },
        { "set config LevelAssets.LevelPrefabs null", "config.json: $.LevelAssets.LevelPrefabs: expected an array of SceneObject, found null" },
        { "set config TypeThingsConfigs null", "config.json: $.TypeThingsConfigs: expected an array of MergeThingsConfig, found null" },
        { "set config TypeThingsConfigs[1] null", "config.json: $.TypeThingsConfigs[1]: expected an object with the fields of MergeThingsConfig, found null" },
        { "set config TypeThingsConfigs[0].Things null", "config.json: $.TypeThingsConfigs[0].Things: expected an array of SceneObject, found null" },
        { "set config TypeThingsConfigs[2].BuyingPanelSitting null", "config.json: $.TypeThingsConfigs[2].BuyingPanelSitting: expected an object with the fields of BuyingPanelSitting, found null" },
        { "set config TypeThingsConfigs[1].BuyingPanelSitting.NameText null", "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.NameText: expected a string, found null" },
        { "set config MergeTimeConfig null", "config.json: $.MergeTimeConfig: expected an object with the fields of MergeTimeConfig, found null" },
        { "set config AudioAssets null", "config.json: $.AudioAssets: expected an object with the fields of AudioAssets, found null" },
        { "set config AudioAssets.Audio2 null", "config.json: $.AudioAssets.Audio2: expected an object with the fields of AudioConfig, found null" },
        { "set Gem_0 components[2].fields._points null", "templates/Gem_0.json: $.components[2].fields._points: expected an array of Vector3, found null" },

        // Text that is not text, keys given twice, and the byte-order mark some editors write.
        { """replace config "Gems" => "\ud800" """, @"config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.NameText: not valid text: it holds an escaped half of a surrogate pair (\uD800 to \uDFFF) without the other half" },
        { """replace config "Gems" => "G\xFFms" """, "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.NameText: not valid text: it holds bytes that are not UTF-8" },
        { """replace config "Payout": 20 => "\udc00": 20""", "config.json: $.TypeThingsConfigs[1]: a key of this object is not valid text: it holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF) without the other half" },
        { """replace config "TutorialType" => "LevelAssets": {}, "TutorialType" """, "config.json: $.LevelAssets: the key \"LevelAssets\" appears twice in one object; give it once (the last copy would silently win)" },
        {
            """replace Gem_2 "_mass" => "_friction": 0.2, "_mass" """,
            "templates/Gem_2.json: $.components[1].fields._friction: the key \"_friction\" appears twice in one object; give it once (the last copy would silently win)\n"
            + "config.json: $.TypeThingsConfigs[1].Things[2]: template \"Gem_2\" could not be loaded; the problems of its own file say why"
        },
        {
            """replace config "TutorialType" => "Tutorial\nType" """,
            @"config.json: $.Tutorial\nType: Config has no field ""Tutorial\nType""; it has LevelAssets, TutorialType, AudioAssets, TypeThingsConfigs, BuyingPanelPrefab, MergeTimeConfig"
        },
        { "bom config && bom Hand", "" },
        { """write Spare { "name": } """, "templates/Spare.json: $: not valid JSON: '}' is an invalid start of a value. (line 1, byte 11)" },

        // Files that cannot be read: none of them may hang or throw.
        { "fifo Spare", "templates/Spare.json: $: the file is a pipe, socket or device, not a regular file" },
        { "folder Spare", "" },
        { "link Spare Spare.json", "templates/Spare.json: $: the file cannot be read: Too many levels of symbolic links : 'templates/Spare.json'" },
        { "link Spare /nowhere/at/all.json", "templates/Spare.json: $: the file does not exist" },
        { "pad config 4200000", "config.json: $: the file is larger than 4 MB" },
        { "config-folder", "config.json: $: the file is a folder, not a file" },
        {
            "write Hand [1, 2]",
            "templates/Hand.json: $: expected an object tree, found an array of 2\n"
            + "config.json: $.LevelAssets.Hand3DTutorial: template \"Hand\" could not be loaded; the problems of its own file say why"
        },

        // Numbers that size memory, time or money.
        { "set config LevelAssets.MinSpawnCategory 1000000", "config.json: $.LevelAssets.MinSpawnCategory: expected a whole number from 1 to 50, found 1000000" },
        { "set config LevelAssets.MinSpawnCategory -2", "config.json: $.LevelAssets.MinSpawnCategory: expected a whole number from 1 to 50, found -2" },
        { "set config LevelAssets.SpawnCoefficient 1e7", "config.json: $.LevelAssets.SpawnCoefficient: expected a growth from 0 to 5 chains per level, found 10000000" },
        { "set config LevelAssets.SpawnCoefficient -5", "config.json: $.LevelAssets.SpawnCoefficient: expected a growth from 0 to 5 chains per level, found -5" },
        { "set config MergeTimeConfig.ScaleDuration 1e39", "config.json: $.MergeTimeConfig.ScaleDuration: expected a number that fits in 32 bits (at most about 3.4e38 either way), found the number 1e39" },
        { "set config MergeTimeConfig.DurationMoveToMissions 3600", "config.json: $.MergeTimeConfig.DurationMoveToMissions: expected a duration from 0 to 60 seconds, found 3600" },
        { "set config TypeThingsConfigs[0].Payout 2147483647", "config.json: $.TypeThingsConfigs[0].Payout: expected a whole number of money from 1 to 1000000, found 2147483647" },
        { "set config TypeThingsConfigs[2].Payout 0", "config.json: $.TypeThingsConfigs[2].Payout: expected a whole number of money from 1 to 1000000, found 0" },
        { "set config TypeThingsConfigs[1].BuyingPanelSitting.Price -150", "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.Price: expected a whole number of money from 0 to 1000000000, found -150" },
        { "set config TypeThingsConfigs[1].BuyingPanelSitting.Price 3000000000", "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.Price: expected a whole number, found the number 3000000000" },
        { "set config TypeThingsConfigs[1].MergeRotation [0, 1e39, 0]", "config.json: $.TypeThingsConfigs[1].MergeRotation[1]: expected a number that fits in 32 bits (at most about 3.4e38 either way), found the number 1e39" },
        {
            """set config TypeThingsConfigs[1].Things ["Gem_0","Gem_1","Gem_2","Gem_3","Gem_0","Gem_1","Gem_2","Gem_3","Gem_0","Gem_1","Gem_2","Gem_3","Gem_3"]""",
            "config.json: $.TypeThingsConfigs[1].Things: expected from 2 to 12 grades, found 13"
        },

        // Numbers that size physics or the GPU, in templates.
        { "set Gem_0 components[1].fields._mass 0", "templates/Gem_0.json: $.components[1].fields._mass: expected a number from 0.001 to 10000, found the number 0" },
        { "set Gem_0 components[1].fields._mass -1", "templates/Gem_0.json: $.components[1].fields._mass: expected a number from 0.001 to 10000, found the number -1" },
        { "set Gem_0 components[1].fields._mass 1e9", "templates/Gem_0.json: $.components[1].fields._mass: expected a number from 0.001 to 10000, found the number 1e9" },
        { "set Fruit_0 components[2].fields._radius 0", "templates/Fruit_0.json: $.components[2].fields._radius: expected a number from 0.001 to 1000, found the number 0" },
        { "set Toy_0 components[2].fields._size [0.5, 0, 0.5]", "templates/Toy_0.json: $.components[2].fields._size: expected each number from 0.001 to 1000, found [0.5, 0, 0.5]" },
        { "set Gem_0 components[2].fields._points [[0,0,0],[1,0,0],[0,1,0]]", "templates/Gem_0.json: $.components[2].fields._points: expected from 4 to 1024 entries, found 3" },
        { "set Gem_0 components[2].fields._points[3] [0, -1e6, 0]", "templates/Gem_0.json: $.components[2].fields._points[3]: expected each number from -1000 to 1000, found [0, -1000000, 0]" },
        { "set Gem_0 scale [0, 0, 0]", "templates/Gem_0.json: $.scale: expected each number from 0.001 to 1000, found [0, 0, 0]" },
        { "set Gem_0 scale [1e30, 1e30, 1e30]", "templates/Gem_0.json: $.scale: expected each number from 0.001 to 1000, found [1E+30, 1E+30, 1E+30]" },
        { "set Gem_0 position [1e5, 0, 0]", "templates/Gem_0.json: $.position: expected each number from -10000 to 10000, found [100000, 0, 0]" },
        { "set Gem_0 rotation [0, 0, 0, 0]", "templates/Gem_0.json: $.rotation: expected a quaternion [x, y, z, w] of non-zero length, found [0, 0, 0, 0]" },
        { "set Icon_Gem components[1].fields.Texture.size 100000", "templates/Icon_Gem.json: $.components[1].fields.Texture.size: expected a whole number of pixels from 8 to 2048, found the number 100000" },
        { "set MergeBurst components[0].fields.MaxParticles 1000000000", "templates/MergeBurst.json: $.components[0].fields.MaxParticles: expected a whole number from 1 to 10000, found the number 1000000000" },
        { "set MissionTrail components[0].fields.Time 1e6", "templates/MissionTrail.json: $.components[0].fields.Time: expected a number from 0 to 60, found the number 1e6" },

        // Every collider size has a range, and a hull's points must span a volume.
        { "set Fruit_1 components[2].fields._size [1e6, 1, 1]", "templates/Fruit_1.json: $.components[2].fields._size: expected each number from 0.001 to 1000, found [1000000, 1, 1]" },
        { "set Fruit_1 components[2].fields._size [1, 0, 1]", "templates/Fruit_1.json: $.components[2].fields._size: expected each number from 0.001 to 1000, found [1, 0, 1]" },
        { """set Toy_0 components[2] {"type":"CapsuleCollider","fields":{"_direction":3}}""", "templates/Toy_0.json: $.components[2].fields._direction: expected a whole number from 0 to 2, found the number 3" },
        { "set Gem_0 components[2].fields._points [[0.3,0.3,0.3],[0.3,0.3,0.3],[0.3,0.3,0.3],[0.3,0.3,0.3]]", "templates/Gem_0.json: $.components[2].fields._points: the points all lie at one place; a hull needs at least four that span a volume" },
        { "set Gem_0 components[2].fields._points [[0,0,0],[0.25,0,0],[0.5,0,0],[1,0.001,0]]", "templates/Gem_0.json: $.components[2].fields._points: the points all lie on one line: the farthest is 0.0005 from it, less than 1% of the hull's length of 1, so they span no volume" },
        { "set Gem_0 components[2].fields._points [[0,0,0],[1,0,0],[0,0,1],[1,0,1],[0.5,0.001,0.5]]", "templates/Gem_0.json: $.components[2].fields._points: the points all lie in one plane: the farthest is 0.001 from it, less than 1% of the hull's length of 1.414, so they span no volume" },

        // What a thing may hold: one body and its colliders on the root, meshes up to a limit, nothing of another kind.
        { """set Fruit_2 components [{"type":"Thing"},{"type":"RigidBody"},{"type":"SphereCollider"},{"type":"LevelPrefab"}]""", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is not a thing template: it holds a LevelPrefab; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { """set Fruit_2 components [{"type":"Thing"},{"type":"RigidBody"},{"type":"RigidBody"},{"type":"SphereCollider"}]""", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" has 2 RigidBody components on its root; a thing moves as one body; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { """set Fruit_2 children [{"name":"Inner","components":[{"type":"SphereCollider"}]}]""", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" has a SphereCollider below its root (on \"Inner\"); a thing's body and colliders are all on its root; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { """set Fruit_2 children [{"name":"Cam","children":[{"name":"Eye","components":[{"type":"Camera"}]}]}]""", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is not a thing template: it holds a Camera (on \"Cam/Eye\"); expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { """set Fruit_2 children [{"name":"Label","components":[{"type":"RectTransform"}]}]""", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is not a thing template: it holds a RectTransform (on \"Label\"); expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { "set Fruit_2 children " + Meshes(65), "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" has 66 MeshRenderers, more than the 64 a thing may draw; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { "set Fruit_2 children " + Meshes(63), "" },
        { "set Fruit_2 active false", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is inactive (\"active\": false), so no copy of it would run or be seen; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { "set Fruit_2 scale [0.001, 0.001, 0.001]", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" reaches 0.001 from its centre at its scale, less than the 0.1 a player can press; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { "set Fruit_2 components[2].fields._radius 0.001", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" reaches 0.0013 from its centre at its scale, less than the 0.1 a player can press; expected the name of a thing template, with a RigidBody and a collider beside its Thing" },
        { "set Fruit_2 scale [1000, 1000, 1000]", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is 840 across at its scale, as wide as the 10 between the walls of \"Level_Meadow\" or wider, so it cannot lie in that arena" },

        // What a level may hold, and an arena a level can be played to the end in.
        { """set Level_Sand components [{"type":"LevelPrefab"},{"type":"LevelPrefab"}]""", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has 2 LevelPrefab components on its root; a level runs as one; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { """set Level_Sand children[0] {"name":"Floor","components":[{"type":"LevelPrefab"}]}""", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has a LevelPrefab below its root (on \"Floor\"); a level runs from its root alone; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { """set Level_Sand children[3] {"name":"Post0","components":[{"type":"Thing"},{"type":"RigidBody"},{"type":"SphereCollider"}]}""", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" is not a level template: it holds a Thing (on \"Post0\"); expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand active false", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" is inactive (\"active\": false), so no copy of it would run or be seen; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand scale [1000, 1000, 1000]", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has a scale of <1000, 1000, 1000> on its root, which every thing made in it would take; a level's root keeps the scale <1, 1, 1>; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand components[0].fields._capacity 1", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" holds one thing at a time (_capacity 1), and a merge takes two; give 0 for no limit or 2 and up; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand components[0].fields._capacity -1", "templates/Level_Sand.json: $.components[0].fields._capacity: expected a whole number from 0 to 10000, found the number -1" },
        { "set Level_Sand components[0].fields._capacity 0 && set Level_Dusk components[0].fields._capacity 2", "" },
        { "set Level_Sand children[0].active false", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has no floor under its spawn area: no collider spans x -3.5 to 4 and z -6 to 8 with its top below the area and at or above the arena box's bottom, 0, below which a thing is put back; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand children[0].position [0.25, -3, 1]", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has no floor under its spawn area: no collider spans x -3.5 to 4 and z -6 to 8 with its top below the area and at or above the arena box's bottom, 0, below which a thing is put back; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand children[1].children[0].active false", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has no wall on its +z side between the spawn area and the face of its arena box: a thing that gets past leaves the box, is put back into the spawn area, and leaves it again for ever; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand children[1].children[2].position [6, 0.4, 1]", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has no wall on its +x side between the spawn area and the face of its arena box: a thing that gets past leaves the box, is put back into the spawn area, and leaves it again for ever; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand children[1].children []", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has no wall on its -x, +x, -z and +z sides between the spawn area and the face of its arena box: a thing that gets past leaves the box, is put back into the spawn area, and leaves it again for ever; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },
        { "set Level_Sand components[0].fields._arenaMax [4.5, 26, 9.25] && set Level_Sand children[1].children[2].position [4.75, 0.4, 1]", "" },
        { "set Level_Sand components[0].fields._arenaMax [4.5, 26, 9.25] && set Level_Sand children[1].children[2].position [4.75, 0.4, 1] && set Fruit_2 scale [11.5, 11.5, 11.5]", "config.json: $.TypeThingsConfigs[0].Things[2]: template \"Fruit_2\" is 9.66 across at its scale, as wide as the 9.25 between the walls of \"Level_Sand\" or wider, so it cannot lie in that arena" },
        { "set Level_Sand children[1].children[2].position [3.5, 0.4, 1]", "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has its spawn area from [-3.5, 2.5, -6] to [4, 5.5, 8] running into the BoxCollider on \"Walls/East\"; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box" },

        // Pictures and references: each is what it looks like, in this content, and draws something.
        { "set MissionIcon components[2].fields._iconParrent \"Icon_Gem\"", """templates/MissionIcon.json: $.components[2].fields._iconParrent: template "Icon_Gem" is named as a template, and its RectTransform would stay the template's in every copy of this one; use {"ref": "path/in/this/template"}""" },
        { """set Icon_Fruit components[1].fields.Texture {"render":"Icon_Fruit"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.render: the picture renders the template it is part of, which has no mesh of its own to draw; name a template with a MeshRenderer" },
        { """set Icon_Fruit components[1].fields.Texture {"render":"Icon_Gem"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.render: template \"Icon_Gem\" has no active MeshRenderer, so its picture would be blank" },
        { """set Icon_Fruit components[1].fields.Texture {"file":"pictures/fruit.png"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.file: picture \"pictures/fruit.png\": the file does not exist" },
        { """fifo pipe.png && set Icon_Fruit components[1].fields.Texture {"file":"pipe.png"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.file: picture \"pipe.png\": the file is a pipe, socket or device, not a regular file" },
        { """folder shelf.png && set Icon_Fruit components[1].fields.Texture {"file":"shelf.png"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.file: picture \"shelf.png\": the file is a folder, not a file" },
        { """picture big.png 5000000 && set Icon_Fruit components[1].fields.Texture {"file":"big.png"}""", "templates/Icon_Fruit.json: $.components[1].fields.Texture.file: picture \"big.png\": the file is larger than 4 MB" },
        { """picture fruit.png 100 && set Icon_Fruit components[1].fields.Texture {"file":"fruit.png"}""", "" },
        { """set config AudioAssets.AudioMixer.Groups[0] {"Name":"Music","Volume":0.5}""", "config.json: $.AudioAssets.AudioMixer.Groups[0].Volume: unknown key; a mixer group has Name and Parent" },

        // A template of another kind where an effect or an icon belongs.
        { "set config LevelAssets.MergeParticle \"Gem_3\"", "config.json: $.LevelAssets.MergeParticle: template \"Gem_3\" is not a particle template: it holds a Thing; expected the burst where two things merge: a particle template (with a ParticleSystem)" },
        { "set config LevelAssets.MissionParticle \"Level_Dusk\"", "config.json: $.LevelAssets.MissionParticle: template \"Level_Dusk\" is not a particle template: it holds a LevelPrefab; expected the burst as a mission icon counts: a particle template (with a ParticleSystem)" },
        {
            """write Sparks {"components":[{"type":"ParticleSystem","fields":{"Loop":true,"DestroyWhenDone":true}}]} && set config LevelAssets.MergeParticle "Sparks" """,
            "config.json: $.LevelAssets.MergeParticle: template \"Sparks\" never goes away: its ParticleSystem must have PlayOnStart true, Loop false and DestroyWhenDone true; expected the burst where two things merge: a particle template (with a ParticleSystem)"
        },
        {
            """write Sparks {"children":[{"name":"Inner","components":[{"type":"ParticleSystem","fields":{"DestroyWhenDone":true}}]}]} && set config LevelAssets.MissionParticle "Sparks" """,
            "config.json: $.LevelAssets.MissionParticle: template \"Sparks\" has its ParticleSystem below the root, so the root would stay after the burst; expected the burst as a mission icon counts: a particle template (with a ParticleSystem)"
        },
        {
            """write Sparks {"components":[{"type":"MeshRenderer"}]} && set config LevelAssets.MergeParticle "Sparks" """,
            "config.json: $.LevelAssets.MergeParticle: template \"Sparks\" has no ParticleSystem; expected the burst where two things merge: a particle template (with a ParticleSystem)"
        },
        {
            """write Sparks {"components":[{"type":"MeshRenderer"}]} && set config LevelAssets.MissionTrailParticle "Sparks" """,
            "config.json: $.LevelAssets.MissionTrailParticle: template \"Sparks\" has neither a TrailRenderer nor a ParticleSystem; expected the trail of a thing flying to its mission: a template with a TrailRenderer or a ParticleSystem"
        },
        { "set config LevelAssets.MissionTrailParticle \"Icon_Toy\"", "config.json: $.LevelAssets.MissionTrailParticle: template \"Icon_Toy\" is not a trail template: it holds a RectTransform; expected the trail of a thing flying to its mission: a template with a TrailRenderer or a ParticleSystem" },
        {
            "set Level_Sand components[0].fields._spawnMin [5, 3, -6]",
            "config.json: $.LevelAssets.LevelPrefabs[1]: template \"Level_Sand\" has a spawn area from <5, 3, -6> to <4, 5.5, 8>, inside out; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box"
        },
        {
            "set Level_Slate components[0].fields._spawnMax [4, 5.5, 9.5]",
            "config.json: $.LevelAssets.LevelPrefabs[4]: template \"Level_Slate\" has a spawn area from <-3.5, 2.5, -6> to <4, 5.5, 9.5> that is not inside its arena box from <-4.75, 0, -7.25> to <5.25, 26, 9.25>; expected the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box"
        },
        { "set config TypeThingsConfigs[1].BuyingPanelSitting.Icon \"MissionIcon\"", "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.Icon: template \"MissionIcon\" is not an icon template: it holds a MissionIcon; expected the name of an icon template for the category, an interface object with a RectTransform on its root" },
        { "set config TypeThingsConfigs[1].BuyingPanelSitting.Icon \"BuyingPanel\"", "config.json: $.TypeThingsConfigs[1].BuyingPanelSitting.Icon: template \"BuyingPanel\" is not an icon template: it holds a BuyingPanel; expected the name of an icon template for the category, an interface object with a RectTransform on its root" },
        { "set config TypeThingsConfigs[2].BuyingPanelSitting.Icon \"MissionBurst\"", "config.json: $.TypeThingsConfigs[2].BuyingPanelSitting.Icon: template \"MissionBurst\" is not an icon template: it holds a ParticleSystem; expected the name of an icon template for the category, an interface object with a RectTransform on its root" },
        {
            """write Badge {"components":[{"type":"Image"}]} && set config TypeThingsConfigs[2].BuyingPanelSitting.Icon "Badge" """,
            "config.json: $.TypeThingsConfigs[2].BuyingPanelSitting.Icon: template \"Badge\" has no RectTransform on its root; expected the name of an icon template for the category, an interface object with a RectTransform on its root"
        },
    };

    /// <summary>A list of <paramref name="count"/> children with a mesh each, as the "children" of an object.</summary>
    private static string Meshes(int count) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{"name":"M{{i}}","components":[{"type":"MeshRenderer"}]}""")) + "]";

    /// <summary>
    /// xUnit calls this once per row. An edit starts with a verb and its target, and &amp;&amp;
    /// joins several. A set edit names a place in the JSON and its new value; replace exchanges raw
    /// text, which is how rows get duplicate keys and bytes that are not UTF-8. The expected lines
    /// lean on the shipped content: Fruit_2 must stay at TypeThingsConfigs[0].Things[2] and
    /// Level_Slate at LevelPrefabs[4]. Reordering those lists, renaming a template or rewording a
    /// loader message means changing rows here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_one_line_naming_the_file_the_path_and_what_was_expected(string edit, string expected)
    {
        // Edits do more than change values: they swap config.json for a folder, or put pipes and
        // links among the templates. Other tests load the repository's own content, so that folder
        // must stay as it is. A copy per row also means an expected text describes one edit
        // against unchanged content, never the sum of earlier rows. The copy is made before the
        // try block: if copying throws, there is no path to delete yet and the cleanup is not
        // entered.
        var folder = RepoContent.CopyToTemp();
        // A failed xUnit assertion is an exception, so without the finally block each failing row
        // would leave its folder behind. Some are large: one row pads config.json by the number
        // 4200000 and another makes a picture of 5000000, both chosen to pass the 4 MB limit
        // whether a megabyte is counted as 1000000 or 1048576 bytes. The edit itself is inside the
        // block too, so a command that throws halfway still has its partly changed copy removed.
        try
        {
            // Joined edits are all in place before the load, which lets a row isolate one cause.
            // Narrowing Level_Sand to x = 4.5 and moving its east wall is accepted alone. With
            // Fruit_2 also scaled to 11.5 it is refused: the fruit is 0.84 across per unit of
            // scale, so 11.5 gives 9.66, while the walls are 4.5 + 4.75 = 9.25 apart. In an arena
            // 10 wide, as Level_Meadow is, that fruit would still fit, so the refusal shows that
            // each level's width counts.
            ContentEdits.Apply(folder, edit);

            // Returning at all is part of the test: opening a pipe to read can wait for a writer,
            // so the loader has to recognise one before opening it. Values are checked in two
            // steps, and the rows fix which one answers. A Price of 3000000000 does not fit in 32
            // bits and is reported as not a whole number, without a range; a Payout of 2147483647
            // does fit, so it gets the range message, up to 1000000. Likewise 1e39 exceeds the
            // float limit before any duration range is considered.
            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);

            // The temporary folder's path differs from run to run, so it is cut out, together with
            // the separator after it, to leave names such as config.json and templates/Gem_0.json.
            // Replace removes every occurrence in the line, not just the leading one. The row with
            // a link to itself needs that, because the system's error text repeats the file's path
            // inside the message. The query is lazy and runs when the lines are joined below.
            var lines = load.Problems.Select(p => p.ToString().Replace(folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
            // One comparison covers wording, number and order of the lines. A template that cannot
            // be loaded gives two, its own first and then the config entry that names it, as with
            // Gem_2. The text includes computed figures: four corners of a unit square with a
            // fifth point 0.001 above them have a length of 1.414, the diagonal, and 1% of that is
            // about 0.014, so 0.001 counts as flat. No problems join to an empty string, which is
            // what the accepted rows expect.
            Assert.Equal(expected, string.Join("\n", lines));
            // Ties the Ok flag to the list, so that neither can say the content is good while the
            // other disagrees. Fruit_2 shows both sides: it has one mesh of its own, so 63 added
            // children make 64, exactly the limit, and Ok must be true; 65 make 66 and Ok must be
            // false. The same holds for _capacity, where 0 means no limit and 2 is just enough for
            // a merging pair, while 1 is refused.
            Assert.Equal(expected.Length == 0, load.Ok);
        }
        finally
        {
            // Recursive, because the copy is a folder tree and deleting a folder that is not empty
            // throws otherwise. It runs after both assertions, whether they pass or fail, and
            // nothing needs the files by then: the load is complete and the problem lines are
            // plain strings. An exception thrown here would replace a failed assertion already on
            // its way out, so further cleanup steps should not be able to throw.
            Directory.Delete(folder, recursive: true);
        }
    }
}
