/*
 * Loads a template from a resource file, instantiates it and checks that the stored fields of four
 * component types arrive in the copy. Physics rays then show that the copy's collider is in the
 * world at its new position and that the template's is not. The audio and particle components have
 * playOnAwake off, so neither may start by itself.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class RenderSceneFileTests
{
    [Fact]
    public void A_template_file_sets_colliders_renderers_effects_and_audio_sources_and_its_copies_are_found_by_rays()
    {
        using var w = new TestWorld();
        w.WriteResource("sfx/tap.wav", "");
        w.WriteResource("templates/note.json", """
            {"name": "note", "components": [
              {"type": "BoxCollider2D", "fields": {"size": {"x": 1.2, "y": 0.6}, "offset": {"x": 0, "y": 0.1}, "isTrigger": true}},
              {"type": "SpriteRenderer", "fields": {"color": {"r": 1, "g": 0.5, "b": 0, "a": 1}, "sortingOrder": 3, "flipX": true}},
              {"type": "ParticleEffect", "fields": {"duration": 2, "loop": false, "playOnAwake": false}},
              {"type": "AudioSource", "fields": {"clip": {"asset": "sfx/tap"}, "volume": 0.4, "playOnAwake": false, "priority": 64}}
            ]}
            """);
        var template = Resources.Load<SceneObject>("templates/note")!;

        var note = SceneObject.Instantiate(template);
        note.Transform.Position = new Vector3(3, 0, 0);

        var box = note.GetComponent<BoxCollider2D>()!;
        Assert.True(box.isTrigger);
        // The box is centred at (3, 0.1), so its left edge is at 3 - 1.2 / 2 = 2.4 and its top at
        // 0.1 + 0.3 = 0.4. A ray at 0.35 would pass above it if the offset were lost. No step runs
        // before the ray, so the move must count at once.
        var hit = Physics2D.Raycast(new Vector2(0, 0.35f), Vector2.UnitX, 5);
        Assert.Same(box, hit.collider);
        Assert.Equal(2.4f, hit.distance, 4);
        var sprite = note.GetComponent<SpriteRenderer>()!;
        Assert.Equal((3, true, new Color(1, 0.5f, 0, 1)), (sprite.sortingOrder, sprite.flipX, sprite.color));
        var effect = note.GetComponent<ParticleEffect>()!;
        Assert.Equal(2f, effect.duration);
        Assert.False(effect.IsPlaying);
        var source = note.GetComponent<AudioSource>()!;
        Assert.Equal("tap", source.clip!.Name);
        Assert.Equal((0.4f, false, 64), (source.volume, source.playOnAwake, source.priority));
        Assert.Empty(w.Audio.Plays);
        // The ray ends 0.1 short of the copy, so only a collider left by the template at the
        // origin could be hit.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0.35f), Vector2.UnitX, 2.3f).Hit); // the template itself is not in the world
    }
}
