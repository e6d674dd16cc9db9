/*
 * Writes the file that ties the package together, and the pose file that links the two arm sets.
 * Settings only refers to other files, taking each path from PackageLayout, so a reference matches
 * the key the package builder stored the file under.
 */
using VelaPinkGenerator.Motions;
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Package;

/// <summary>Writes the model settings file and the pose file.</summary>
internal static class SettingsWriter
{
    /// <summary>
    /// The groups and sounds must be those used to build the package, otherwise references and
    /// files drift apart. Group and motion order is kept as given.
    /// </summary>
    public static byte[] Settings(int textureCount, IReadOnlyList<(string Group, IReadOnlyList<MotionSpec> Motions)> groups,
        IReadOnlySet<string> sounds) => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("Version", 3);
        w.WriteStartObject("FileReferences");
        w.WriteString("Moc", PackageLayout.Moc);
        // Yields the paths for indices 0 to textureCount - 1, and an empty array for a count of 0.
        w.Strings("Textures", Enumerable.Range(0, textureCount).Select(PackageLayout.Texture));
        w.WriteString("Physics", PackageLayout.Physics);
        w.WriteString("Pose", PackageLayout.Pose);
        w.WriteStartArray("Expressions");
        foreach (var (name, _) in Expressions.All())
        {
            w.WriteStartObject();
            w.WriteString("Name", name);
            w.WriteString("File", PackageLayout.Expression(name));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("Motions");
        foreach (var (group, motions) in groups)
        {
            // The group name becomes a property name, so it must be unique within the list.
            w.WriteStartArray(group);
            foreach (var m in motions)
            {
                w.WriteStartObject();
                w.WriteString("File", PackageLayout.Motion(m.Name));
                // A motion without a sound gets no Sound member, so nothing points to a missing
                // file.
                if (sounds.Contains(m.Name))
                    w.WriteString("Sound", PackageLayout.Sound(m.Name));
                w.Number("FadeInTime", m.FadeIn);
                w.Number("FadeOutTime", m.FadeOut);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("Groups");
        // Names the parameters for automatic blinking and lip sync: both eye openings and the
        // mouth opening. They are the same ids the motions and expressions use.
        foreach (var (name, ids) in new[] { ("EyeBlink", new[] { Ids.EyeLOpen, Ids.EyeROpen }), ("LipSync", new[] { Ids.MouthOpenY }) })
        {
            w.WriteStartObject();
            w.WriteString("Target", "Parameter");
            w.WriteString("Name", name);
            w.Strings("Ids", ids);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("HitAreas");
        // Pairs each hit area's id with the name it is reported under. These names match the
        // suffixes of the "Tap@Head" and "Tap@Body" motion groups.
        foreach (var (id, name) in new[] { (Ids.HitAreaHead, "Head"), (Ids.HitAreaBody, "Body") })
        {
            w.WriteStartObject();
            w.WriteString("Id", id);
            w.WriteString("Name", name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // The whole canvas two view units tall, centred: the usual framing for marketplace characters.
        w.WriteStartObject("Layout");
        w.Number("CenterX", 0);
        w.Number("CenterY", 0);
        w.Number("Height", 2);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// Puts both arm sets in one pose group, so that they are alternatives with a 0.2 second fade
    /// between them. The part opacity curves from MotionBuilder.ArmB select the second set by
    /// giving it 1 and the first 0.
    /// </summary>
    public static byte[] Pose() => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("Type", "Pose");
        w.Number("FadeInTime", 0.2);
        w.WriteStartArray("Groups");
        // The outer array lists the groups and this inner one is the only group, so both levels
        // are needed.
        w.WriteStartArray();
        foreach (var part in new[] { Ids.PartArmA, Ids.PartArmB })
        {
            w.WriteStartObject();
            w.WriteString("Id", part);
            // Link is written as an empty array, since neither arm set has other parts tied to its
            // opacity.
            w.WriteStartArray("Link");
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
