using GameEngine;

namespace BoatGame.Boat;

/// <summary>An empty component; it encloses <see cref="SetRenderQueue"/>.</summary>
public sealed class ShipDM : Component
{
    /// <summary>Sets the render queue of each of the renderer's own materials from a fixed list, once, at creation.</summary>
    public class SetRenderQueue : Component
    {
        /// <summary>Render queue numbers by material slot; slots past the end keep their queues.</summary>
        [Authored] protected int[] m_queues = [3000];

        protected override void OnCreated()
        {
            if (GetComponent<MeshRenderer>() is not { } renderer) return;
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Count && i < m_queues.Length; i++) materials[i].RenderQueue = m_queues[i];
        }
    }
}
