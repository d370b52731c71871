namespace Core.View
{
    /// <summary>A view runs the update named by a command, with its parameters. Kept for the
    /// design's named commands (<see cref="ViewScript"/>); nothing calls it yet.</summary>
    public interface IView
    {
        void OnUpdateUI(string function, Dictionary<string, object?> param);
    }
}
