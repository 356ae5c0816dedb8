using OutbreakCity.Game.City;

namespace OutbreakCity.Game.World;

/// <summary>A prop drawn as part of a merged mesh: where its vertices are, so it can be taken out of the mesh when knocked.</summary>
public sealed record StandingProp(CityProp prop, (Mesh mesh, int start, int count)[] pieces)
{
    /// <summary>Its vertices in the merged mesh are folded onto one point: it no longer draws, and nothing else moves.</summary>
    public void Hide()
    {
        foreach (var (mesh, start, count) in pieces)
        {
            if (count <= 0 || start < 0 || start + count > mesh.vertices.Count) continue;
            var at = mesh.vertices[start];
            for (int i = start + 1; i < start + count; i++) mesh.vertices[i] = at;
            mesh.MarkChanged();
        }
    }
}

/// <summary>Makes the loose body of a knocked prop (the scene's templates).</summary>
public interface IPropBodies
{
    /// <summary>The prop as a body of its own at its place, with its <see cref="DestrObj"/>; null for a kind that stays put.</summary>
    GameObject? Knocked(CityProp prop, Transform? parent);
}
