using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Loading;

/// <summary>An object as the content describes it, prefabs expanded and overrides applied.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(string name, ObjectPlan? parent)
    {
        Name = name;
        Parent = parent;
        parent?.Children.Add(this);
    }

    public string Name { get; set; }

    public ObjectPlan? Parent { get; }

    /// <summary>The file and node that placed the object, for messages about it.</summary>
    public (string File, int Line, int Column) Origin { get; set; }

    public string Tag { get; set; } = GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Vector3 EulerAngles { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentPlan> Components { get; } = new();

    public List<ObjectPlan> Children { get; } = new();

    /// <summary>Descendant by a "A/B/C" path of names; the first child with a name wins, as at run time.</summary>
    public ObjectPlan? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            ObjectPlan? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => Parent is null || Parent.Parent is null ? Name : $"{Parent}/{Name}";
}
