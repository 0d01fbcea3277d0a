using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// Copies of one <see cref="Template"/> kept for reuse under one parent: <see cref="Take"/> hands a
/// copy given back by <see cref="Return"/> out again as a new one, or builds one when none is free.
/// Something made and removed many times a minute (the minigame's drops) then costs no allocation
/// once the pool holds as many copies as are out at once.
/// </summary>
/// <remarks>
/// <para>A returned copy is hidden at once (its hidden hooks run, its routines stop), its tweens
/// are stopped, and it stays a hidden child of the parent until it is taken again.</para>
/// <para>A copy taken again is as a fresh one: its root is the last child of the parent again, with
/// the position, scale, rotation, size, name, tag and opacities the template gave it; it is shown
/// (its shown hooks run), and the first-frame hook of every component in it runs again in the next
/// frame, before its next every-frame hook. A component keeps the state of one life in fields it
/// sets in that hook. A copy is handed out again at the earliest in the frame after it was
/// returned, so the physics has seen it gone: a touch in its new life is a new contact.</para>
/// <para>A copy destroyed meanwhile is dropped from the pool.</para>
/// </remarks>
public sealed class TemplatePool
{
    private readonly Queue<(Node Copy, long Frame)> _free = new();
    private bool _hasLook;
    private Vector3 _position, _scale;
    private Vector2 _size;
    private float _rotation, _groupAlpha, _stateAlpha;
    private string _name = "", _tag = "";

    public TemplatePool(Template template, Node parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        Template = template;
        Parent = parent;
    }

    public Template Template { get; }
    public Node Parent { get; }
    /// <summary>Copies waiting to be taken again.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A copy as the last child of <see cref="Parent"/>, shown: one returned before this frame, or a new one.</summary>
    public Node Take()
    {
        var frame = Parent.Scene.Time.FrameCount;
        while (_free.TryPeek(out var entry))
        {
            if (entry.Copy.IsDestroyed || entry.Copy.Parent != Parent) { _free.Dequeue(); continue; }
            // The oldest return is at the front: when it came back in this frame, all of them did.
            if (entry.Frame >= frame) break;
            _free.Dequeue();
            return Revive(entry.Copy);
        }
        return Make(active: true);
    }

    /// <summary>
    /// Builds hidden copies until the pool has made <paramref name="count"/> in all (those out
    /// included), so that the first <paramref name="count"/> taken at once are made now rather than
    /// while they are needed.
    /// </summary>
    public void Reserve(int count)
    {
        while (Made < count) _free.Enqueue((Make(active: false), long.MinValue));
    }

    /// <summary>Copies the pool has built, those destroyed since included.</summary>
    public int Made { get; private set; }

    private Node Make(bool active)
    {
        var copy = Template.Create(Parent, active);
        Made++;
        if (!_hasLook)
        {
            _hasLook = true;
            _position = copy.LocalPosition;
            _scale = copy.LocalScale;
            _size = copy.Size;
            _rotation = copy.Rotation;
            _groupAlpha = copy.GroupAlpha;
            _stateAlpha = copy.StateAlpha;
            _name = copy.Name;
            _tag = copy.Tag;
        }
        return copy;
    }

    /// <summary>Takes a copy of this pool off the scene until it is handed out again; a copy already returned or destroyed is left alone.</summary>
    public void Return(Node copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed || !copy.ActiveSelf) return;
        if (copy.Parent != Parent) throw new InvalidOperationException($"'{copy.Path}' is not a copy of the pool of '{Template.Name}' under '{Parent.Path}'.");
        copy.StopTweens(includeChildren: true);
        copy.Hide();
        _free.Enqueue((copy, Parent.Scene.Time.FrameCount));
    }

    private Node Revive(Node copy)
    {
        copy.LocalPosition = _position;
        copy.LocalScale = _scale;
        copy.Size = _size;
        copy.Rotation = _rotation;
        copy.GroupAlpha = _groupAlpha;
        copy.StateAlpha = _stateAlpha;
        copy.Name = _name;
        copy.Tag = _tag;
        Rearm(copy);
        copy.SetAsLastSibling();
        copy.Show();
        return copy;
    }

    /// <summary>Every component below <paramref name="node"/> waits for its first frame again.</summary>
    private static void Rearm(Node node)
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++) components[i].Started = false;
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Rearm(children[i]);
    }
}
