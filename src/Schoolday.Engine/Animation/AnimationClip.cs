using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Animation;

/// <summary>
/// A motion authored as key poses: per bone, local rotations (relative to the rest pose) at key
/// times, an optional hips offset, and a steady root motion. Between keys a bone turns along the
/// shortest arc, easing in and out of each key like a pendulum.
/// </summary>
[ContentFiles("animation", "*.clip.yaml")]
public sealed class AnimationClip : Asset
{
    private readonly Track<Quaternion>?[] _bones = new Track<Quaternion>?[HumanBones.Count];
    private Track<Vector3>? _hips;

    private AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Root displacement per second, in the character's local space (metres, adult scale).</summary>
    public Vector3 RootVelocity { get; private set; }

    /// <summary>Root turn per second about the vertical axis, in degrees (positive turns right).</summary>
    public float RootTurnSpeed { get; private set; }

    /// <summary>True when the clip moves <paramref name="bone"/>.</summary>
    public bool Animates(HumanBone bone) => _bones[(int)bone] is not null;

    /// <summary>The bone's rotation relative to its rest pose at <paramref name="time"/> seconds.</summary>
    public Quaternion SampleBone(HumanBone bone, float time) =>
        _bones[(int)bone] is { } track ? track.Sample(Wrap(time), Length, Loop) : Quaternion.Identity;

    /// <summary>The hips' offset from their rest position at <paramref name="time"/> seconds.</summary>
    public Vector3 SampleHips(float time) => _hips is { } track ? track.Sample(Wrap(time), Length, Loop) : Vector3.Zero;

    private float Wrap(float time) => Loop ? GameMath.Repeat(time, Length) : Math.Clamp(time, 0f, Length);

    /// <summary>Loads a clip file; throws <see cref="ContentException"/> listing every problem.</summary>
    public static AnimationClip FromFile(string fullPath) => Load(YamlFile.Parse(fullPath, fullPath));

    /// <summary>Loads a clip file of a content folder (errors name it by its content path).</summary>
    public static AnimationClip FromFile(string fullPath, ContentLibrary content) => Load(content.ReadYaml(fullPath));

    /// <summary>Reads clip text; <paramref name="sourceName"/> names the file in messages and gives the clip its name.</summary>
    public static AnimationClip Parse(string text, string sourceName) => Load(YamlFile.ParseText(text, sourceName));

    private static AnimationClip Load(YamlFile file)
    {
        var clip = Read(file);
        file.ThrowIfErrors();
        return clip!;
    }

    internal static string NameFromPath(string path)
    {
        string name = Path.GetFileName(path);
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? name[..dot] : name;
    }

    private static AnimationClip? Read(YamlFile content)
    {
        if (content.Root is null || content.Mapping(content.Root, "", "a clip file") is not { } root) return null;
        content.CheckKeys(root, "", "a clip file", "length", "loop", "rootMotion", "keys");
        var clip = new AnimationClip(NameFromPath(content.Path))
        {
            Length = content.FloatAt(root, "length", 1f, required: true),
            Loop = content.BoolAt(root, "loop", false),
        };
        if (clip.Length <= 0f)
        {
            content.Error(root, "", "'length' must be above 0 seconds");
            clip.Length = 1f;
        }
        if (YamlFile.Get(root, "rootMotion") is { } motionNode && content.Mapping(motionNode, "", "'rootMotion'") is { } motion)
        {
            content.CheckKeys(motion, "", "'rootMotion'", "velocity", "turn");
            if (YamlFile.Get(motion, "velocity") is { } v) clip.RootVelocity = content.Vector(v, "velocity") ?? Vector3.Zero;
            clip.RootTurnSpeed = content.FloatAt(motion, "turn", 0f);
        }
        var keys = content.SequenceAt(root, "keys", required: true);
        if (keys is not null) clip.ReadKeys(keys, content);
        return clip;
    }

    private sealed class KeyPose
    {
        public float Time;
        public readonly Dictionary<HumanBone, Vector3> Bones = new();
        public Vector3? Hips;
    }

    private void ReadKeys(ContentList keys, YamlFile content)
    {
        var poses = new List<KeyPose>();
        float last = -1f;
        foreach (var node in keys)
        {
            if (content.Mapping(node, "", "a key") is not { } map) continue;
            content.CheckKeys(map, "", "a key", "time", "mirror", "bones", "hips");
            var pose = new KeyPose { Time = content.FloatAt(map, "time", 0f, required: true) };
            if (pose.Time < 0f || pose.Time > Length) content.Error(map, "", $"key time {pose.Time} is outside the clip's 0..{Length} seconds");
            else if (pose.Time <= last) content.Error(map, "", "key times must increase");
            last = pose.Time;

            // A mirrored key repeats an earlier key with left and right swapped: the second half of a stride.
            if (YamlFile.Get(map, "mirror") is { } mirrorNode)
            {
                float? index = content.Number(mirrorNode, "mirror");
                if (index is { } i && (i != MathF.Floor(i) || i < 0 || i >= poses.Count))
                    content.Error(mirrorNode, "", $"'mirror' must be the index of an earlier key (0..{poses.Count - 1})");
                else if (index is { } j) Mirror(poses[(int)j], pose);
            }
            if (YamlFile.Get(map, "hips") is { } hips) pose.Hips = content.Vector(hips, "hips");
            if (YamlFile.Get(map, "bones") is { } bonesNode && content.Mapping(bonesNode, "", "'bones'") is { } bones)
            {
                foreach (var (nameNode, valueNode) in bones.Children)
                {
                    string name = (nameNode as ContentScalar)?.Value ?? "";
                    if (!HumanBones.TryParse(name, out var bone))
                    {
                        content.Error(nameNode, "", $"unknown bone '{name}' (expected one of: {string.Join(", ", Enum.GetNames<HumanBone>())})");
                        continue;
                    }
                    if (content.Vector(valueNode, name) is { } euler) pose.Bones[bone] = euler;
                }
            }
            poses.Add(pose);
        }
        if (poses.Count == 0)
        {
            content.Error(keys, "", "a clip needs at least one key");
            return;
        }
        BuildTracks(poses);
    }

    private static void Mirror(KeyPose source, KeyPose target)
    {
        foreach (var (bone, e) in source.Bones) target.Bones[HumanBones.Mirror(bone)] = new Vector3(e.X, -e.Y, -e.Z);
        if (source.Hips is { } h) target.Hips = new Vector3(-h.X, h.Y, h.Z);
    }

    private void BuildTracks(List<KeyPose> poses)
    {
        var times = new List<float>();
        var rotations = new List<Quaternion>();
        for (int b = 0; b < HumanBones.Count; b++)
        {
            times.Clear();
            rotations.Clear();
            foreach (var pose in poses)
            {
                if (!pose.Bones.TryGetValue((HumanBone)b, out var euler)) continue;
                times.Add(pose.Time);
                rotations.Add(GameMath.Euler(euler));
            }
            if (times.Count > 0) _bones[b] = new Track<Quaternion>(times.ToArray(), rotations.ToArray(), Quaternion.Slerp);
        }
        var hipTimes = new List<float>();
        var offsets = new List<Vector3>();
        foreach (var pose in poses)
        {
            if (pose.Hips is not { } h) continue;
            hipTimes.Add(pose.Time);
            offsets.Add(h);
        }
        if (hipTimes.Count > 0) _hips = new Track<Vector3>(hipTimes.ToArray(), offsets.ToArray(), Vector3.Lerp);
    }

    /// <summary>Key values of one channel; a looping channel runs from its last key back to its first.</summary>
    private sealed class Track<T>(float[] times, T[] values, Func<T, T, float, T> blend) where T : struct
    {
        public T Sample(float time, float length, bool loop)
        {
            int last = times.Length - 1;
            if (last == 0) return values[0];
            if (time >= times[last])
            {
                if (!loop || time == times[last]) return values[last];
                return Between(last, 0, time - times[last], length - times[last] + times[0]);
            }
            if (time < times[0])
            {
                if (!loop) return values[0];
                float span = length - times[last] + times[0];
                return Between(last, 0, span - (times[0] - time), span);
            }
            int i = 0;
            while (times[i + 1] <= time) i++;
            return Between(i, i + 1, time - times[i], times[i + 1] - times[i]);
        }

        private T Between(int from, int to, float elapsed, float span)
        {
            if (span <= 0f) return values[to];
            float u = Math.Clamp(elapsed / span, 0f, 1f);
            float eased = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
            return blend(values[from], values[to], eased);
        }
    }
}
