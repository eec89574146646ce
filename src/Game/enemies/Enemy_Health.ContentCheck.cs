using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class Enemy_Health : IContentCheck
{
    /// <summary>A soldier with no health dies at his first hit of nothing, or never counts: either way not a fight.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (!(enemyHealth > 0)) check.Problem(nameof(enemyHealth), $"is {enemyHealth}; a soldier needs health above 0 to be fought and killed");
    }
}
