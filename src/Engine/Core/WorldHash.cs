namespace Buccaneer.Engine;

/// <summary>
/// A fingerprint of the world's state: every live object's name, active flag and transform, in
/// creation order. Two runs that hash the same after the same frames went the same way; a replay
/// test compares them.
/// </summary>
public static class WorldHash
{
    public static ulong Compute(World world)
    {
        // FNV-1a, 64 bits: simple and stable across runs and platforms (unlike string.GetHashCode).
        ulong h = 14695981039346656037UL;
        void Mix(uint v)
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (v >> (i * 8)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        void MixFloat(float f) => Mix(BitConverter.SingleToUInt32Bits(f == 0 ? 0f : f));

        Mix((uint)world.Time.FrameCount);
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive) continue;
            foreach (var ch in o.Name) Mix(ch);
            Mix(o.ActiveSelf ? 1u : 0u);
            var t = o.Transform;
            var p = t.LocalPosition;
            var s = t.LocalScale;
            MixFloat(p.X); MixFloat(p.Y); MixFloat(p.Z);
            MixFloat(t.LocalRotation);
            MixFloat(s.X); MixFloat(s.Y); MixFloat(s.Z);
        }
        return h;
    }
}
