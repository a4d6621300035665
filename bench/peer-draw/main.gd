extends Spatial

# Draws the exported level from the exported camera with one shadow-casting sun, like the game's
# window, and prints the frame times once enough frames have run:
#   peer-draw: N frames, median M ms, 5th percentile P ms
const WARM_UP = 60
const FRAMES = 600

var times = []
var frames = 0
var last = 0

func _v(a):
	return Vector3(a[0], a[1], a[2])

func _c(a):
	return Color(a[0], a[1], a[2])

func _ready():
	var file = File.new()
	file.open("res://view.json", File.READ)
	var view = parse_json(file.get_as_text())
	file.close()
	add_child(load("res://scene.glb").instance())

	var camera = Camera.new()
	camera.fov = view["fov"]
	camera.near = view["near"]
	camera.far = view["far"]
	add_child(camera)
	var eye = _v(view["eye"])
	camera.look_at_from_position(eye, eye + _v(view["forward"]), Vector3.UP)
	camera.current = true

	var sun = DirectionalLight.new()
	sun.light_color = _c(view["sun_colour"])
	sun.light_energy = view["sun_energy"]
	sun.shadow_enabled = view["shadows"]
	sun.directional_shadow_mode = DirectionalLight.SHADOW_ORTHOGONAL
	sun.directional_shadow_max_distance = view["shadow_distance"]
	add_child(sun)
	var direction = _v(view["sun_direction"])
	var up = Vector3.FORWARD if abs(direction.y) > 0.99 else Vector3.UP
	sun.look_at_from_position(Vector3.ZERO, direction, up)

	var environment = Environment.new()
	environment.background_mode = Environment.BG_COLOR
	environment.background_color = _c(view["sky"])
	environment.ambient_light_color = _c(view["ambient"])
	var world = WorldEnvironment.new()
	world.environment = environment
	add_child(world)
	last = OS.get_ticks_usec()

func _process(_delta):
	var now = OS.get_ticks_usec()
	frames += 1
	if frames > WARM_UP:
		times.append((now - last) / 1000.0)
	last = now
	if times.size() == FRAMES:
		times.sort()
		print("peer-draw: %d frames, median %.3f ms, 5th percentile %.3f ms" % [FRAMES, times[FRAMES / 2], times[FRAMES / 20]])
		# The last frame as a picture beside the project, to hold against the game's.
		var image = get_viewport().get_texture().get_data()
		image.flip_y()
		image.save_png("res://peer.png")
		get_tree().quit()
