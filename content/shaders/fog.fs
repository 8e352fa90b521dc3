#version 330
// Height and distance fog over the rendered picture. Each pixel's world position comes from the
// camera position, the camera-to-far-corner vectors interpolated across the screen and the pixel's
// depth. _Pass: 0 height and distance, 1 height, 2 distance, 3 height relative to the camera and
// distance. Pixels at the far plane (the background) are left as they are.
uniform sampler2D texture0;     // rendered colour
uniform sampler2D depthTexture; // rendered depth
uniform vec2 screenSize;
uniform vec2 clipPlanes;        // near, far
uniform mat4 _FrustumCornersWS; // rows: top-left, top-right, bottom-right, bottom-left
uniform vec4 _CameraWS;
uniform vec4 _StartDistance;    // 1 / start distance, far-corner length - start distance
uniform vec4 _Y;                // height, 1 / height scale
uniform float _GlobalDensity;
uniform vec4 _FogColor;
uniform int _Pass;
out vec4 finalColor;

void main()
{
    // One texel per pixel: fetched directly, without filtering (cheaper on software GL).
    ivec2 px = ivec2(gl_FragCoord.xy);
    vec2 uv = gl_FragCoord.xy / screenSize;
    vec4 scene = texelFetch(texture0, px, 0);
    float d = texelFetch(depthTexture, px, 0).r;
    if (d >= 0.99999) { finalColor = scene; return; }
    float n = clipPlanes.x, f = clipPlanes.y;
    float z = d * 2.0 - 1.0;
    float linear = 2.0 * n * f / (f + n - z * (f - n));
    vec3 ray = mix(mix(_FrustumCornersWS[3].xyz, _FrustumCornersWS[2].xyz, uv.x),
                   mix(_FrustumCornersWS[0].xyz, _FrustumCornersWS[1].xyz, uv.x), uv.y);
    vec3 toPoint = ray * (linear / f);
    vec3 world = _CameraWS.xyz + toPoint;
    float start = _StartDistance.x > 0.0 ? 1.0 / _StartDistance.x : 0.0;
    float dist = length(toPoint);
    float distFog = 1.0 - exp(-_GlobalDensity * max(dist - start, 0.0));
    float h = (world.y - _Y.x) * _Y.y;
    float hRel = (world.y - _CameraWS.y - _Y.x) * _Y.y;
    float low = exp(-max(h, 0.0) * max(h, 0.0));
    float fog;
    if (_Pass == 1) fog = low * (1.0 - exp(-_GlobalDensity * dist));
    else if (_Pass == 2) fog = distFog;
    else if (_Pass == 3) fog = distFog * exp(-max(hRel, 0.0) * max(hRel, 0.0));
    else fog = distFog * low;
    fog = clamp(fog * _FogColor.a, 0.0, 1.0);
    finalColor = vec4(mix(scene.rgb, _FogColor.rgb, fog), scene.a);
}
