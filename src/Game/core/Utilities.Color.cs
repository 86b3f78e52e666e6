using System.Collections;
using System.Reflection;
using Engine;

namespace Game.core;

public static partial class Utilities
{
    /// <summary>
    /// Blinking of an image: its alpha ping-pongs between 0 and 1 with a period of two seconds of scaled
    /// time until stopped. The image is a renderer, or any component with a public read-write
    /// <see cref="Engine.Color"/> member named "color" (interface images).
    /// </summary>
    public static class Color
    {
        private static readonly RunValue<Dictionary<Component, Routine>> s_blinks = new(() => new(ReferenceEqualityComparer.Instance));

        /// <summary>Starts blinking; an image already blinking is an error (duplicate key).</summary>
        public static void Blink(Component image)
        {
            var blinks = s_blinks.value;
            if (blinks.ContainsKey(image)) throw new ArgumentException("The image is already blinking.", nameof(image));
            blinks.Add(image, RoutineRunner.StartRoutine(BlinkEnumerator(image)));
        }

        /// <summary>Stops blinking; an image that is not blinking is an error (missing key).</summary>
        public static void StopBlink(Component image)
        {
            if (!s_blinks.value.Remove(image, out var routine)) throw new KeyNotFoundException("The image is not blinking.");
            RoutineRunner.StopRoutine(routine);
        }

        /// <summary>The blinking routine, not started; it never ends by itself.</summary>
        public static IEnumerator BlinkEnumerator(Component image)
        {
            var access = ColorAccess.For(image);
            while (true)
            {
                if (image == null) yield break;
                var c = access.get(image);
                access.set(image, new Engine.Color(c.r, c.g, c.b, PingPong(Time.time, 1f)));
                yield return null;
            }
        }

        /// <summary>Climbs from 0 to length and falls back, a period of twice the length.</summary>
        private static float PingPong(float t, float length)
        {
            var m = t % (2 * length);
            if (m < 0) m += 2 * length;
            return length - MathF.Abs(m - length);
        }

        /// <summary>How to read and write the colour of an image type.</summary>
        private sealed record ColorAccess(Func<Component, Engine.Color> get, Action<Component, Engine.Color> set)
        {
            public static ColorAccess For(Component image)
            {
                if (image is Renderer) return new(static i => ((Renderer)i).color, static (i, c) => ((Renderer)i).color = c);
                var type = image.GetType();
                const BindingFlags kFlags = BindingFlags.Instance | BindingFlags.Public;
                if (type.GetProperty("color", kFlags) is { CanRead: true, CanWrite: true } p && p.PropertyType == typeof(Engine.Color))
                    return new(i => (Engine.Color)p.GetValue(i)!, (i, c) => p.SetValue(i, c));
                if (type.GetField("color", kFlags) is { } f && f.FieldType == typeof(Engine.Color))
                    return new(i => (Engine.Color)f.GetValue(i)!, (i, c) => f.SetValue(i, c));
                throw new ArgumentException($"{type.Name} has no colour to blink.", nameof(image));
            }
        }
    }
}
