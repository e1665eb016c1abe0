#version 330

// One sun plus hemispheric ambient. The sun term is wrapped (half-Lambert, squared), so faces turned away from
// the sun fade into the cool ambient instead of going black; a soft highlight and rim keep shapes round.

in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 emission;
uniform float unlit;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;

out vec4 finalColor;

void main()
{
    vec4 albedo = colDiffuse * fragColor;
    vec3 color = albedo.rgb;
    vec3 toView = viewPosition - fragPosition;
    if (unlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing)
            n = -n;
        vec3 toLight = -lightDirection;
        float wrap = dot(n, toLight) * 0.5 + 0.5;
        vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        vec3 v = normalize(toView);
        vec3 h = normalize(toLight + v);
        // Powers by multiplication: a software rasterizer spends an exp and a log on each pow.
        float shine = max(dot(n, h), 0.0);
        shine *= shine;
        shine *= shine;
        shine *= shine;
        shine *= shine;
        float highlight = shine * shine * 0.18 * step(0.0, dot(n, toLight));
        float edge = 1.0 - max(dot(n, v), 0.0);
        float rim = edge * edge * edge * 0.15;
        color = albedo.rgb * (ambient + lightColor * wrap * wrap) + lightColor * highlight + ambientSky * rim;
    }

    color += emission;
    if (fogRange.y > fogRange.x)
    {
        float fog = clamp((length(toView) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        color = mix(color, fogColor, fog * fog);
    }

    finalColor = vec4(color, albedo.a);
}
