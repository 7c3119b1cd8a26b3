using System.Text.Json;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Content;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// Reads the configuration asset from "config.json" of a content folder, with the templates it names from the
/// folder's "templates" subfolder, and checks everything the game relies on. All problems are gathered, each with
/// its file, JSON path and what was expected, so one run shows every mistake.
/// </summary>
/// <remarks>
/// Field names are the records' own. Templates are given by file name, or by the name of a template built in
/// code (the shop entry, see <see cref="InterfaceTemplates"/>). The mixer is an object
/// <c>{"Name": ..., "Groups": [{"Name": ..., "Parent": ...}], "ExposedParameters": {"MasterVolume": "Master", ...}}</c>;
/// an audio source names its clip (one of the clip library's names) and its mixer group by name. The cursor
/// tutorial's gesture is a <see cref="TutorialType"/> name, "None", or a whole number (one outside the seven
/// gestures shows nothing).
/// </remarks>
public static class ConfigLoader
{
    public const string ConfigFileName = "config.json";
    public const string TemplatesFolderName = "templates";
    /// <summary>The content's name for "no cursor tutorial".</summary>
    public const string NoGestureName = "None";

    public static readonly string[] MixerParameters = ["MasterVolume", "MusicVolume", "EffectVolume"];

    /// <summary>The registry of every component the engine and the game define.</summary>
    public static ComponentRegistry GameRegistry() => ComponentRegistry.ForEngine().RegisterAssembly(typeof(Config).Assembly);

    /// <param name="contentFolder">The folder as the user gave it; problems name files under it.</param>
    /// <param name="clips">Where clips named by the configuration come from; the game's own library when omitted.</param>
    public static ContentLoad Load(string contentFolder, ComponentRegistry? registry = null, ClipLibrary? clips = null)
    {
        var problems = new List<ContentProblem>();
        var templates = TemplateLibrary.LoadFolder(Path.Combine(contentFolder, TemplatesFolderName), registry ?? GameRegistry(), problems, Path.Combine(contentFolder, TemplatesFolderName), pictureFolder: contentFolder);
        InterfaceTemplates.AddTo(templates);
        var config = new Config();
        var file = Path.Combine(contentFolder, ConfigFileName);
        var reader = new ContentReader(file, problems) { Templates = templates.Find, IsBrokenTemplate = templates.IsBroken, Folder = contentFolder };

        if (ContentFile.Read(file, out var problem) is not { } bytes)
        {
            reader.Problem("$", problem!);
            return new ContentLoad(config, templates, problems);
        }

        if (ContentJson.Parse(bytes, reader) is not { } document)
        {
            return new ContentLoad(config, templates, problems);
        }

        using (document)
        {
            var mixer = ReadMixer(document.RootElement, reader);
            reader.AddConverter<AudioMixer>((_, _) => mixer);
            reader.AddConverter<AudioMixerGroup>((json, path) => ReadGroup(json, path, mixer, reader));
            var library = clips ?? new ClipLibrary();
            var pending = new Dictionary<string, Task<AudioClip>>(StringComparer.Ordinal);
            reader.AddConverter<AudioClip>((json, path) => ReadClip(json, path, library, reader, pending));
            reader.AddConverter<AudioConfig>((json, path) => ReadAudioConfig(json, path, reader, pending));
            reader.AddConverter<TutorialType>((json, path) => ReadTutorialType(json, path, reader));
            reader.Fill(config, document.RootElement, "$");
        }

        ConfigValidator.Check(config, templates, reader);
        return new ContentLoad(config, templates, problems);
    }

    private static AudioMixer? ReadMixer(JsonElement root, ContentReader reader)
    {
        const string Path = "$.AudioAssets.AudioMixer";
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(nameof(Config.AudioAssets), out var assets) || assets.ValueKind != JsonValueKind.Object
            || !assets.TryGetProperty(nameof(AudioAssets.AudioMixer), out var json) || json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(Path, $"expected a mixer object, found {ContentReader.Kind(json)}");
            return null;
        }

        var name = json.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Mixer";
        var mixer = new AudioMixer(name);
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is not ("Name" or "Groups" or "ExposedParameters"))
            {
                reader.Problem($"{Path}.{property.Name}", "unknown key; a mixer has Name, Groups and ExposedParameters");
            }
        }

        if (json.TryGetProperty("Groups", out var groups) && groups.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(Path + ".Groups", $"expected an array of groups, found {ContentReader.Kind(groups)}");
        }
        else if (json.TryGetProperty("Groups", out groups))
        {
            var i = 0;
            foreach (var group in groups.EnumerateArray())
            {
                var groupPath = $"{Path}.Groups[{i++}]";
                if (group.ValueKind == JsonValueKind.Object)
                {
                    // As every other record of the content, a group refuses what it would silently ignore.
                    foreach (var key in group.EnumerateObject())
                    {
                        if (key.Name is not ("Name" or "Parent"))
                        {
                            reader.Problem($"{groupPath}.{key.Name}", "unknown key; a mixer group has Name and Parent");
                        }
                    }
                }

                var groupName = group.ValueKind == JsonValueKind.Object && group.TryGetProperty("Name", out var gn) && gn.ValueKind == JsonValueKind.String ? gn.GetString() : null;
                if (string.IsNullOrEmpty(groupName) || mixer.FindGroup(groupName) is not null)
                {
                    reader.Problem(groupPath, "expected {\"Name\": \"...\", \"Parent\": \"...\"} with a name no other group has");
                    continue;
                }

                var parent = mixer.Master;
                if (group.TryGetProperty("Parent", out var p) && p.ValueKind == JsonValueKind.String)
                {
                    parent = mixer.FindGroup(p.GetString()!)!;
                    if (parent is null)
                    {
                        reader.Problem(groupPath + ".Parent", $"no group \"{p.GetString()}\" declared before this one");
                        continue;
                    }
                }

                mixer.AddGroup(groupName, parent);
            }
        }

        if (json.TryGetProperty("ExposedParameters", out var exposed) && exposed.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(Path + ".ExposedParameters", $"expected an object of parameter names and group names, found {ContentReader.Kind(exposed)}");
        }
        else if (json.TryGetProperty("ExposedParameters", out exposed))
        {
            foreach (var parameter in exposed.EnumerateObject())
            {
                var group = parameter.Value.ValueKind == JsonValueKind.String ? mixer.FindGroup(parameter.Value.GetString()!) : null;
                if (group is null)
                {
                    reader.Problem($"{Path}.ExposedParameters.{parameter.Name}", $"expected the name of a group of the mixer, found {ContentReader.Kind(parameter.Value)}");
                    continue;
                }

                mixer.ExposeVolume(parameter.Name, group);
            }
        }

        return mixer;
    }

    private static AudioMixerGroup? ReadGroup(JsonElement json, string path, AudioMixer? mixer, ContentReader reader)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            reader.Problem(path, $"expected the name of a mixer group, found {ContentReader.Kind(json)}");
            return null;
        }

        var group = mixer?.FindGroup(json.GetString()!);
        if (group is null)
        {
            reader.Problem(path, $"no mixer group \"{json.GetString()}\"; expected one of {(mixer is null ? "(no mixer)" : string.Join(", ", mixer.Groups.Select(g => g.Name)))}");
        }

        return group;
    }

    private static TutorialType ReadTutorialType(JsonElement json, string path, ContentReader reader)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var number))
        {
            return (TutorialType)number;
        }

        var names = Enum.GetNames<TutorialType>();
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            if (name == NoGestureName)
            {
                return TutorialCursor.NoGesture;
            }

            if (Array.IndexOf(names, name) >= 0)
            {
                return Enum.Parse<TutorialType>(name);
            }
        }

        reader.Problem(path, $"expected a gesture ({string.Join(", ", names)}), \"{NoGestureName}\" or a whole number, found {ContentReader.Kind(json)}");
        return TutorialCursor.NoGesture;
    }

    /// <summary>An audio source's set-up as any record is read, and the clip it names handed over when it is still being made.</summary>
    private static AudioConfig ReadAudioConfig(JsonElement json, string path, ContentReader reader, Dictionary<string, Task<AudioClip>> pending)
    {
        var audio = new AudioConfig();
        reader.Fill(audio, json, path);
        return pending.Remove(path + "." + nameof(AudioConfig.AudioClip), out var load) ? audio with { PendingClip = load } : audio;
    }

    /// <param name="pending">Clips still being made, by the path they were named at; their field stays null for now.</param>
    private static AudioClip? ReadClip(JsonElement json, string path, ClipLibrary clips, ContentReader reader, Dictionary<string, Task<AudioClip>> pending)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind == JsonValueKind.String && clips.Load(json.GetString()!) is { } load)
        {
            if (load.IsCompletedSuccessfully)
            {
                return load.Result;
            }

            pending[path] = load;
            return null;
        }

        reader.Problem(path, $"expected a clip name ({string.Join(", ", ClipLibrary.Names)}), found {ContentReader.Kind(json)}");
        return null;
    }
}
