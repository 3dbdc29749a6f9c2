using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// One screen of the game: a component on the root of that screen's controls. Screens never
/// show each other directly; they ask <see cref="UIController"/> for a group by its class.
/// </summary>
public abstract class IGroupUI : Component
{
    /// <summary>True from an accepted Show until an accepted Hide.</summary>
    protected bool _isActive;
    /// <summary>The finish action of the current showing, for groups that keep it here.</summary>
    protected Action? _actionInFinish;

    public bool IsActive => _isActive;

    /// <summary>One-time set-up: cache the drawing layer and the opacity group, hook buttons and events.</summary>
    public abstract void Initialize();
    /// <summary>Makes the group visible; <paramref name="onFinish"/> may be null.</summary>
    public abstract void Show(Action? onFinish);
    /// <summary>Makes the group invisible.</summary>
    public abstract void Hide(Action? onFinish);
    /// <summary>Puts the group's controls back to their first state.</summary>
    public abstract void Reset();

    /// <summary>Forgets the finish action of the current showing, so closing the group leads nowhere.</summary>
    public virtual void DropFinishAction() => _actionInFinish = null;
}
