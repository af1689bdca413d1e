using System.Text.Json;

namespace Data;

/// <summary>One milestone of the sticker gallery.</summary>
public sealed class ProgressData(int count, int reward, string spriteId = "")
{
    /// <summary>Total stickers, counted from the first level, that complete this milestone.</summary>
    public int Count { get; } = count;
    /// <summary>Coins paid when the milestone is reached.</summary>
    public int Reward { get; } = reward;
    /// <summary>The milestone's picture, a sprite name under "Sprites/".</summary>
    public string SpriteId { get; } = spriteId;
}

/// <summary>The sticker gallery's milestones from the shipped file "data/progress_config", in file order.</summary>
public sealed class ProgressConfig
{
    public IReadOnlyList<ProgressData> Progress { get; }

    /// <param name="remoteData">Accepted for remote overrides; not used.</param>
    /// <param name="file">The name used in error messages.</param>
    public ProgressConfig(string json, string remoteData, string file = C.ResourcePaths.ProgressConfig)
    {
        using var doc = JsonMembers.Parse(file, json);
        var root = JsonMembers.Object(file, doc.RootElement, "");
        var array = JsonMembers.Member(file, root, "progress", "");
        if (array.ValueKind != JsonValueKind.Array)
            throw new DataFileException(file, $"member \"progress\" must be an array, found {array.ValueKind}.");
        var list = new List<ProgressData>();
        int previousCount = 0;
        foreach (var item in array.EnumerateArray())
        {
            string path = $"progress[{list.Count}]";
            JsonMembers.Object(file, item, path);
            int count = JsonMembers.Int(file, item, "count", path);
            int reward = JsonMembers.Int(file, item, "reward", path);
            string spriteId = JsonMembers.String(file, item, "spriteId", path);
            // The gallery divides by the sticker span of each milestone, so the counts must climb.
            if (count <= previousCount)
                throw new DataFileException(file, $"member \"{path}.count\" is {count}; counts must increase along the array (the one before is {previousCount}).");
            previousCount = count;
            list.Add(new ProgressData(count, reward, spriteId));
        }
        Progress = list;
    }
}
