// Shared lighting of the mesh looks: a soft wrapped sun, sky-tinted ambient from above, a rim
// light on silhouettes and a small highlight. Bright and gentle, for the cartoon look.
uniform vec3 lightDir;     // direction the sun shines (world)
uniform vec3 lightColor;   // sun colour times intensity
uniform vec3 ambient;      // ambient light
uniform vec3 viewPos;      // camera position (world)

// Sunlit faces of light colours would go past 1 and clip to white, channel by channel (a cream
// board and its white border looked the same). Above 0.9 the brightest channel eases towards 1 and
// the others keep their ratio to it, so the colour keeps its hue.
vec3 keepHue(vec3 c)
{
    float m = max(c.r, max(c.g, c.b));
    if (m <= 0.9) return c;
    float eased = 0.9 + 0.1 * (1.0 - exp(-(m - 0.9) / 0.1));
    return c * (eased / m);
}

vec3 shadeLit(vec3 base, vec3 n, vec3 p, float rimAmount, float specAmount)
{
    vec3 L = normalize(-lightDir);
    vec3 V = normalize(viewPos - p);
    float ndl = dot(n, L);
    float diff = smoothstep(-0.35, 0.85, ndl);
    float sky = n.y * 0.5 + 0.5;
    vec3 amb = ambient * mix(0.8, 1.1, sky);
    float rim = pow(1.0 - max(dot(n, V), 0.0), 3.0) * rimAmount;
    vec3 H = normalize(L + V);
    float spec = pow(max(dot(n, H), 0.0), 40.0) * specAmount;
    vec3 lit = base * (amb + lightColor * diff * 0.62);
    return keepHue(lit) + (lightColor * 0.5 + 0.5) * (rim + spec);
}
