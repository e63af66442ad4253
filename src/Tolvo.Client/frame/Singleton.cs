using Tolvo.Engine;

namespace Project.Utility;

/// <summary>
/// A component of which one lives per game. The first one created becomes <see cref="Instance"/> and
/// persists across scene loads; any later one removes itself as soon as it is created.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The one live component of this game, or null before it is created.</summary>
    public static T? Instance => Game.Current.GetState<Slot>().instance;

    /// <summary>Whether this component lost to an earlier one and is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var slot = Game.Current.GetState<Slot>();
        if (slot.instance is not null && slot.instance != this)
        {
            IsDuplicate = true;
            Destroy(this);
            return;
        }

        slot.instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        var slot = Game.Current.GetState<Slot>();
        if (slot.instance == this)
        {
            slot.instance = null;
        }
    }

    /// <summary>Where a game keeps its instance: one per game, so games running side by side never share it.</summary>
    internal sealed class Slot
    {
        public T? instance;
    }
}
