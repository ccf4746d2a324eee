/*
 * Builds a Screen from its YAML files in two phases. Read loads the manifest, which creates the
 * screen, then walks the part files in order, where ReadPart and ReadElement add elements depth
 * first. Choice groups are only queued on the way and are resolved after the last part. Reading
 * goes on past a bad entry, so a returned screen may be incomplete and the caller has to look at
 * the shared problem list. An instance serves one reading, as the queue is not cleared.
 */
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>
/// One reading of a screen's files: the manifest, then each part file's elements in draw order, then the choice
/// groups, which may name elements of later files. Problems are collected, never thrown.
/// </summary>
internal sealed class ScreenReader(ContentFolder content, List<ContentProblem> problems, IScreenAdditions game)
{
    private readonly PictureLoader _pictures = new(content, problems);
    private readonly List<Action> _choices = [];
    /// <summary>
    /// Null until ReadManifest succeeds; part files are read only after that, so the methods for
    /// parts, elements and choices use it without a test.
    /// </summary>
    private Screen _screen = null!;

    /// <summary>
    /// Null only when the manifest is missing, cannot be loaded or yields no controller; other
    /// faults leave a screen and entries in the problem list.
    /// </summary>
    public Screen? Read(string screenName, List<ContentProblem>? notes)
    {
        var manifestRel = ScreenLoader.ManifestPath(content, screenName);
        var y = new YamlReading(manifestRel, problems);
        if (!content.TryRead(manifestRel, problems, out var text))
        {
            problems.Add(new ContentProblem(manifestRel, 1, $"no screen named '{screenName}'"));
            return null;
        }
        if (y.Load(text) is not { } root || ReadManifest(y, root, screenName) is not { } parts)
        {
            return null;
        }
        // Order matters: a parent is looked up among the elements read so far, so swapping two
        // parts can turn a known parent into an unknown one.
        foreach (var partNode in parts)
        {
            ReadPartFile(y, partNode);
        }
        foreach (var choices in _choices)
        {
            choices();
        }
        notes?.AddRange(_pictures.Notes);
        return _screen;
    }

    /// <summary>Makes the screen from the manifest's controller and music; its part files, or none when it names no controller.</summary>
    private IEnumerable<YamlNode>? ReadManifest(YamlReading y, YamlMappingNode root, string screenName)
    {
        string? controller = null;
        var controllerLine = 1;
        string? music = null;
        YamlSequenceNode? parts = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "controller":
                    controller = y.Scalar(entry.Value, "controller");
                    controllerLine = YamlReading.LineOf(entry.Key);
                    break;
                case "music":
                    music = y.Scalar(entry.Value, "music");
                    break;
                case "parts":
                    parts = entry.Value as YamlSequenceNode;
                    if (parts is null)
                    {
                        y.Problem(entry.Value, "parts: expected a list of files");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        if (controller is null)
        {
            y.Problem(root, "the screen names no controller");
            return null;
        }
        _screen = new Screen(screenName, controller, music, y.File, controllerLine);
        // A manifest without parts gives a screen without elements from files, which is not a
        // problem here.
        return parts?.Children ?? [];
    }

    private void ReadPartFile(YamlReading manifest, YamlNode partNode)
    {
        var part = manifest.Scalar(partNode, "part");
        if (part is null)
        {
            return;
        }
        // The part is a path below the screens folder, written with its extension, unlike a
        // screen's name, to which ManifestPath adds it.
        var partRel = content.Relative(Path.Combine("screens", part));
        if (!content.TryRead(partRel, problems, out var partText))
        {
            manifest.Problem(partNode, $"part file '{part}' does not exist");
            return;
        }
        var y = new YamlReading(partRel, problems);
        if (y.Load(partText) is { } root)
        {
            ReadPart(y, root);
        }
    }

    private void ReadPart(YamlReading y, YamlMappingNode root)
    {
        // The keys are gathered first and used after the loop, so parent and choices may stand
        // below elements in the file.
        string? fileParent = null;
        YamlNode? fileParentNode = null;
        YamlSequenceNode? elements = null;
        YamlNode? choices = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "parent":
                    fileParent = y.Scalar(entry.Value, "parent");
                    fileParentNode = entry.Value;
                    break;
                case "choices":
                    choices = entry.Value;
                    break;
                case "elements":
                    elements = entry.Value as YamlSequenceNode;
                    if (elements is null)
                    {
                        y.Problem(entry.Value, "elements: expected a list of elements");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        // Only elements that were added count. Each file has its own set, which keeps its queued
        // choices from reaching the top elements of another file.
        var topElements = new HashSet<SceneElement>();
        foreach (var node in elements?.Children ?? [])
        {
            if (ReadTopElement(y, node, fileParent, fileParentNode) is { } top)
            {
                topElements.Add(top);
            }
        }
        if (choices is not null)
        {
            _choices.Add(() => ReadChoices(y, choices, "the file", topElements.Contains, "a top element of this file"));
        }
    }

    /// <summary>A file's top element, under its own parent if it names one, else under the file's.</summary>
    private SceneElement? ReadTopElement(YamlReading y, YamlNode node, string? parentName, YamlNode? parentNode)
    {
        if (node is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("parent"), out var own))
        {
            parentName = y.Scalar(own, "parent");
            parentNode = own;
        }
        SceneElement? parent = null;
        if (parentName is not null)
        {
            // An unknown parent drops the element and the children nested in it, so later elements
            // that name one of those as their parent are reported too.
            parent = _screen.Find(parentName);
            if (parent is null)
            {
                y.Problem(parentNode ?? node, $"element '{NameOf(node)}': unknown parent '{parentName}' (a parent must come before its children)");
                return null;
            }
        }
        return ReadElement(y, node, parent, topLevel: true);
    }

    /// <summary>
    /// The '?' stands for a missing name, a name that is not a scalar, or a scalar without a value;
    /// ReadElement turns it away, so it cannot serve as a real name.
    /// </summary>
    private static string NameOf(YamlNode node) =>
        node is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode s
            ? s.Value ?? "?"
            : "?";

    private SceneElement? ReadElement(YamlReading y, YamlNode node, SceneElement? parent, bool topLevel)
    {
        if (node is not YamlMappingNode map)
        {
            y.Problem(node, "expected an element (a mapping with a name)");
            return null;
        }
        var name = NameOf(node);
        if (name == "?")
        {
            y.Problem(node, "an element has no name");
            return null;
        }
        // Names are unique over the whole screen, not per file or parent, since parents and
        // choices are found by name alone. The first element keeps the name; the second is dropped
        // with its children.
        if (_screen.Find(name) is { } first)
        {
            y.Problem(node, $"element '{name}': duplicate name (first at {first.SourceFile}:{first.SourceLine})");
            return null;
        }
        var read = ElementProperties.Read(y, map, name, topLevel, _pictures, ReadBehaviours);
        // The element joins the screen before its children are read, which gives them a parent to
        // join and puts it ahead of them.
        var e = read.AddTo(_screen, parent, y, node, _pictures);
        foreach (var child in read.Children)
        {
            ReadElement(y, child, e, topLevel: false);
        }
        if (read.Choices is { } choices)
        {
            // The test runs later against the captured e: direct children pass, grandchildren do
            // not.
            _choices.Add(() => ReadChoices(y, choices, $"element '{name}'", c => c.Parent == e, $"a child of '{name}'"));
        }
        return e;
    }

    private void ReadBehaviours(YamlReading y, YamlNode node, string element, List<BehaviourSpec> into)
    {
        if (node is not YamlSequenceNode list)
        {
            y.Problem(node, $"element '{element}': behaviours: expected a list");
            return;
        }
        foreach (var item in list.Children)
        {
            // A plain '- sway' gives the name and no tuning; a mapping of one pair, '- sway:
            // {speed: 2}', gives the key as the name and its value as the tuning. A mapping of two
            // pairs falls to the last arm and is reported.
            var (bname, tuning) = item switch
            {
                YamlScalarNode { Value: { } plain } => (plain, null),
                YamlMappingNode { Children.Count: 1 } m when m.Children.First() is { Key: YamlScalarNode { Value: { } n }, Value: var t } => (n, t),
                _ => ((string?)null, (YamlNode?)null),
            };
            if (bname is null)
            {
                y.Problem(item, $"element '{element}': a behaviour is a name, or a name with its tuning values");
                continue;
            }
            // The set of behaviours belongs to the game, so it reads the tuning and hands back the
            // values; a rejected entry is skipped and the next one is read.
            if (!game.TryReadBehaviour(bname, y, tuning, element, out var values))
            {
                y.Problem(item, $"element '{element}': no behaviour named '{bname}'");
                continue;
            }
            into.Add(new BehaviourSpec(bname, values, YamlReading.LineOf(item)));
        }
    }

    /// <summary>
    /// Groups of which at most one member is on, each a list of names: the members of a group are siblings, each
    /// in one group at most, and the content starts with at most one of them on.
    /// </summary>
    private void ReadChoices(YamlReading y, YamlNode node, string owner, Func<SceneElement, bool> belongs, string belongsWhat)
    {
        if (node is not YamlSequenceNode groups)
        {
            y.Problem(node, $"{owner}: choices: expected a list of groups, one per line, each a list of names");
            return;
        }
        foreach (var groupNode in groups.Children)
        {
            if (groupNode is not YamlSequenceNode names || names.Children.Count < 2)
            {
                y.Problem(groupNode, $"{owner}: a choice is a list of two or more names");
            }
            else if (ChoiceMembers(y, names, owner, belongs, belongsWhat) is { } members)
            {
                // None on is fine; two or more are reported. The group is added all the same, so a
                // later group that reuses a member is still caught by ChoiceMembers.
                var on = members.Where(m => m.IsOn).Select(m => m.Name).ToList();
                if (on.Count > 1)
                {
                    y.Problem(groupNode, $"{owner}: at most one of a choice is on, but {string.Join(" and ", on)} are");
                }
                _screen.AddChoice(members, y.File, YamlReading.LineOf(groupNode));
            }
        }
    }

    /// <summary>The group's elements; none when a name is wrong.</summary>
    private SceneElement[]? ChoiceMembers(YamlReading y, YamlSequenceNode names, string owner, Func<SceneElement, bool> belongs, string belongsWhat)
    {
        var members = new List<SceneElement>();
        foreach (var nameNode in names.Children)
        {
            var name = y.Scalar(nameNode, $"{owner}: choice");
            if (name is null)
            {
                continue;
            }
            if (_screen.Find(name) is not { } member || !belongs(member))
            {
                y.Problem(nameNode, $"{owner}: choice names '{name}', which is not {belongsWhat}");
            }
            else if (member.Choice is not null || members.Contains(member))
            {
                // Choice covers a group added earlier; Contains covers a name written twice in
                // this group, which has not been added yet.
                y.Problem(nameNode, $"{owner}: '{name}' is in a choice already");
            }
            else if (members.Count > 0 && member.Parent != members[0].Parent)
            {
                // Comparing with the first member is enough, as the accepted ones share its
                // parent. Two elements without a parent count as siblings. The top elements of one
                // file can name different parents, so belongs does not cover this.
                y.Problem(nameNode, $"{owner}: the members of a choice are siblings, but '{name}' and '{members[0].Name}' have different parents");
            }
            else
            {
                members.Add(member);
            }
        }
        // A rejected name leaves the list shorter than the group: of three names with one unknown,
        // two remain, and the whole group is dropped.
        return members.Count == names.Children.Count ? [.. members] : null;
    }
}
